using System.Collections;

namespace Engine;

/// <summary>
/// A timed routine hosted by a component. It stops when its host's object is deactivated or
/// destroyed, when <see cref="Stop"/> is called, or when its body ends. Another routine can
/// wait for it by yielding it.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// Yielded by a body to end the routine's run there, keeping the body where it is: a later
    /// <see cref="Component.RunAgain"/> goes on from that point on the same routine. A body made
    /// ahead that first yields this, or an endless loop that yields it after each pass, is a
    /// routine a component runs at every hit or signal without making one each time.
    /// </summary>
    public static readonly object EndOfRun = new();

    // The body running now, and the bodies waiting for it below (made only when a routine nests:
    // most never do, and a routine is started at every crossing, hit and signal of a chase).
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _below;
    internal object? Current;
    internal int YieldFrame;
    internal bool WaitsForFixed;
    /// <summary>Its last run ended at a yield of <see cref="EndOfRun"/>: it may run again.</summary>
    internal bool AtEndOfRun;
    /// <summary>In the scheduler's list (a routine that ended stays there until the next frame's removal).</summary>
    internal bool Listed;

    internal Routine(Component host) { Host = host; }

    public Component Host { get; }
    public bool IsRunning { get; internal set; }

    public void Stop() => IsRunning = false;

    internal void Push(IEnumerator body)
    {
        if (Top != null) (_below ??= new Stack<IEnumerator>()).Push(Top);
        Top = body;
    }

    /// <summary>Drops the top body; false when none is left.</summary>
    internal bool Pop()
    {
        Top = _below != null && _below.Count > 0 ? _below.Pop() : null;
        return Top != null;
    }
}

/// <summary>Runs every routine of one runtime.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _rt;
    private readonly List<Routine> _routines = new();

    public RoutineScheduler(EngineRuntime rt) { _rt = rt; }

    public int Count => _routines.Count(r => r.IsRunning);

    public Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host);
        if (host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{host.SceneObject?.Name}' is inactive or destroyed");
            return r;
        }
        r.IsRunning = true;
        r.Push(body);
        _routines.Add(r);
        r.Listed = true;
        Advance(r);
        return r;
    }

    /// <summary>Runs again a routine whose last run ended at <see cref="Routine.EndOfRun"/>; false when it cannot.</summary>
    public bool RunAgain(Component host, Routine? r)
    {
        if (r == null || r.IsRunning || !r.AtEndOfRun || !ReferenceEquals(r.Host, host)) return false;
        if (host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{host.SceneObject?.Name}' is inactive or destroyed");
            return true; // as a routine started there: nothing runs
        }
        r.AtEndOfRun = false;
        r.IsRunning = true;
        if (!r.Listed) { _routines.Add(r); r.Listed = true; }
        Advance(r);
        return true;
    }

    /// <summary>A routine that waits, made but not run, for <see cref="RunAgain"/> to run <paramref name="body"/> from its start.</summary>
    public Routine Prepare(Component host, IEnumerator body) => Start(host, AfterEndOfRun(body));

    // Forwards every yield of the body, so it runs as if it had been started by itself.
    private static IEnumerator AfterEndOfRun(IEnumerator body)
    {
        yield return Routine.EndOfRun;
        while (body.MoveNext()) yield return body.Current;
    }

    public void StopAll(Component host)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Host, host)) r.IsRunning = false;
    }

    /// <summary>Resumes routines whose wait is over; called after Update.</summary>
    public void Tick(bool fixedPass, bool track = false)
    {
        if (_routines.Count == 0) return;
        var time = _rt.TimeState;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Host.IsDestroyed || !r.Host.SceneObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (fixedPass != r.WaitsForFixed) continue;
            if (!fixedPass && r.YieldFrame >= time.FrameCount) continue;
            if (!track)
            {
                if (IsOver(r, time)) Advance(r);
                continue;
            }
            // The wait's own check counts too (a condition may allocate).
            // Named by the routine's body (its generated type names the method and its class).
            var source = r.Top?.GetType() ?? r.Host.GetType();
            long before = EngineDiagnostics.Bytes();
            if (IsOver(r, time)) Advance(r);
            EngineDiagnostics.Report(source, fixedPass ? FramePhase.FixedRoutine : FramePhase.Routine, before);
        }
        if (!fixedPass) _routines.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Listed = false;
            return true;
        });
    }

    private bool IsOver(Routine r, TimeState time)
    {
        try
        {
            return r.Current switch
            {
                null => true,
                WaitForFixedStep => true,
                Wait w => w.IsOver(time),
                AsyncOperation op => op.IsDone,
                Routine other => !other.IsRunning,
                Task t => t.IsCompleted,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Log.Error($"Routine wait on '{r.Host.SceneObject.Name}' failed: {e}");
            r.IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the routine until its next yield.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.Host.SceneObject.Name}' ({r.Host.GetType().Name}) failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                if (!r.Pop()) { r.IsRunning = false; return; }
                continue; // the enclosing routine goes on at once
            }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Push(nested); continue; }
            if (ReferenceEquals(y, Routine.EndOfRun)) { r.IsRunning = false; r.AtEndOfRun = true; return; }
            r.Current = y;
            r.YieldFrame = _rt.TimeState.FrameCount;
            r.WaitsForFixed = y is WaitForFixedStep;
            if (y is Wait w) w.Begin(_rt.TimeState);
            return;
        }
    }
}
