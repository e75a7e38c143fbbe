namespace Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops while the time scale is 0.</summary>
    Scaled,
    /// <summary>Real time: keeps moving while the game is paused (the mini-games run at time scale 0).</summary>
    Unscaled,
}

/// <summary>A named state of an <see cref="Animator"/> and the motion it drives.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(string name, StateMotion motion) { Name = name; Motion = motion; }

    public string Name { get; }
    public StateMotion Motion { get; set; }
}

/// <summary>
/// A change of state when all its conditions hold: bool parameters true or false, triggers set
/// (consumed when the transition is taken), float parameters above or below a value, and with
/// <see cref="AfterFinish"/> the current state's motion having finished. A transition without any
/// condition waits for the motion to finish.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<(string Name, Func<Animator, bool> Test, bool IsTrigger)> Conditions = new();

    internal AnimatorTransition(string? from, string to) { From = from; To = to; }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public bool RequiresFinish { get; private set; }
    /// <summary>For any-state transitions: whether it may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WhenTrue(string parameter) { Conditions.Add((parameter, a => a.GetBool(parameter), false)); return this; }
    public AnimatorTransition WhenFalse(string parameter) { Conditions.Add((parameter, a => !a.GetBool(parameter), false)); return this; }
    public AnimatorTransition OnTrigger(string trigger) { Conditions.Add((trigger, a => a.IsTriggerSet(trigger), true)); return this; }
    public AnimatorTransition WhenGreater(string parameter, float value) { Conditions.Add((parameter, a => a.GetFloat(parameter) > value, false)); return this; }
    public AnimatorTransition WhenLess(string parameter, float value) { Conditions.Add((parameter, a => a.GetFloat(parameter) < value, false)); return this; }
    public AnimatorTransition AfterFinish() { RequiresFinish = true; return this; }
}

/// <summary>
/// A small state machine that moves its object procedurally: named states, each with a motion
/// (pulse, spin, wobble, slide, fly up, shake, scale, idle), and transitions on bool, trigger and
/// float parameters. It starts in <see cref="DefaultState"/> (the first state added), takes at
/// most one transition per frame after the frame's updates (any-state transitions first), then
/// advances the motion by scaled or real time (<see cref="UpdateMode"/>). Parameters that were
/// never set read false / 0. Disabling the animator puts back what the current motion moved; it
/// starts again from the default state when enabled.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimationTarget? _target;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;
    public string? DefaultState { get; set; }
    /// <summary>Multiplies the time step of the motions.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState { get; private set; }
    public string? CurrentStateName => CurrentState?.Name;
    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }
    public bool IsCurrentMotionFinished => CurrentState != null && CurrentState.Motion.IsFinished(StateTime);

    /// <summary>Raised with the name of every state entered.</summary>
    public event Action<string>? StateEntered;

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    public AnimatorState AddState(string name, StateMotion? motion = null)
    {
        var state = new AnimatorState(name, motion ?? new IdleMotion());
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimatorTransition AddTransition(string from, string to)
    {
        if (!_states.TryGetValue(from, out var state)) throw new ArgumentException($"Animator on '{Name}' has no state '{from}'");
        if (!_states.ContainsKey(to)) throw new ArgumentException($"Animator on '{Name}' has no state '{to}'");
        var t = new AnimatorTransition(from, to);
        state.Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        if (!_states.ContainsKey(to)) throw new ArgumentException($"Animator on '{Name}' has no state '{to}'");
        var t = new AnimatorTransition(null, to);
        _anyState.Add(t);
        return t;
    }

    // ---- parameters ----
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public bool IsInState(string name) => string.Equals(CurrentState?.Name, name, StringComparison.Ordinal);

    /// <summary>Enters a state at once (again from its start if it is the current one).</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'");
            return;
        }
        Enter(state);
    }

    private AnimationTarget Target => _target ??= new AnimationTarget(SceneObject);

    private void Enter(AnimatorState state)
    {
        LeaveCurrent();
        CurrentState = state;
        StateTime = 0f;
        Target.CaptureRest();
        state.Motion.Apply(Target, 0f);
        StateEntered?.Invoke(state.Name);
    }

    private void LeaveCurrent()
    {
        if (CurrentState == null) return;
        if (CurrentState.Motion.RestoreOnExit) CurrentState.Motion.Restore(Target);
        CurrentState = null;
    }

    protected override void OnDisable() => LeaveCurrent();

    protected override void LateUpdate()
    {
        if (CurrentState == null)
        {
            if (DefaultState == null || !_states.TryGetValue(DefaultState, out var first)) return;
            Enter(first);
        }
        float dt = (UpdateMode == AnimatorUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        StateTime += dt;
        var next = FindTransition();
        if (next != null)
        {
            Enter(next);
            return;
        }
        CurrentState!.Motion.Apply(Target, StateTime);
    }

    private AnimatorState? FindTransition()
    {
        var current = CurrentState!;
        foreach (var t in _anyState)
        {
            if (!t.CanTransitionToSelf && t.To == current.Name) continue;
            if (Holds(t, current)) return Take(t);
        }
        foreach (var t in current.Transitions)
            if (Holds(t, current)) return Take(t);
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState current)
    {
        bool needsFinish = t.RequiresFinish || t.Conditions.Count == 0;
        if (needsFinish && !current.Motion.IsFinished(StateTime)) return false;
        foreach (var c in t.Conditions)
            if (!c.Test(this)) return false;
        return true;
    }

    private AnimatorState Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.IsTrigger) _triggers.Remove(c.Name);
        return _states[t.To];
    }
}
