using System.Collections;
using Engine;
using Engine.UI;

/// <summary>
/// The robbers' car of a level: its damage bar on the screen, its smoke, and the traffic cars it
/// wrecks on the way (each crash leaves an effect where the robbers are).
/// </summary>
public sealed class RobberCar : Component
{
    public const float SmokeSeconds = 3f;
    public const float ArrestedSeconds = 1f;

    public static RobberCar? instance;

    public float decrement = 0.33f;
    public SceneObject? smokeparticle;
    public Image? hit;

    static RobberCar()
    {
        EngineRuntime.RegisterStaticReset(() => instance = null);
    }

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        PrepareCrashEffect();
        WokenAhead.Wake(smokeparticle); // it waits switched off until the first hit
    }

    /// <summary>One hit off the damage bar, never below empty.</summary>
    public void Fillamount()
    {
        if (hit == null)
        {
            Log.Warning("fillamount is  not assigned");
            return;
        }
        hit.FillAmount -= decrement;
        hit.FillAmount = MathF.Max(hit.FillAmount, 0f);
    }

    /// <summary>Smoke and a blast for 3 s after a hit; returned unstarted for the caller to host.</summary>
    // The wait is made here, with the routine, not when it runs: a hit's routines are made ahead.
    public IEnumerator Smoke() => Smoke(new WaitSeconds(SmokeSeconds));

    private IEnumerator Smoke(WaitSeconds wait)
    {
        smokeparticle?.SetActive(true);
        GamePlay.instance?.bombblast?.Play();
        yield return wait;
        smokeparticle?.SetActive(false);
    }

    /// <summary>The arrest: the call plays for a second and the smoke stays.</summary>
    public IEnumerator Flame()
    {
        var arrested = GamePlay.instance?.yourarrested;
        arrested?.Play();
        smokeparticle?.SetActive(true);
        yield return new WaitSeconds(ArrestedSeconds);
        arrested?.Stop();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Transform.SceneObject;
        if (other.Tag != ChaseTags.TrafficCar) return;
        var effect = GamePlay.instance?.Particleprefabs;
        if (effect != null) ShowCrashEffect(effect);
        SceneObject.Destroy(other);
    }

    /// <summary>
    /// How many crash effects may burn at once (each lasts a few seconds; chases seen so far had
    /// two at most): this many are made while the level loads, so a crash during the chase
    /// makes none unless more than this still burn.
    /// </summary>
    public const int CrashEffectsAtOnce = 3;

    // Crash effects that switched themselves off, once played or made ahead, are shown again
    // rather than made anew.
    private readonly List<SceneObject> _effects = new(CrashEffectsAtOnce + 1);
    private ObjectTemplate? _effectsOf;

    /// <summary>
    /// Makes the run's crash effects now, while the level loads, rather than at crashes in the
    /// chase (about 24 KB of objects each). The robbers' car and the level run both ask once
    /// started, whichever starts last finds the other.
    /// </summary>
    public void PrepareCrashEffect()
    {
        var template = GamePlay.instance?.Particleprefabs;
        if (template == null) return;
        _effects.RemoveAll(static e => !e.IsAlive());
        if (!ReferenceEquals(template, _effectsOf))
        {
            // Made ahead for an effect no longer used: the ones still waiting go.
            foreach (var e in _effects)
                if (!e.ActiveSelf) SceneObject.Destroy(e);
            _effects.Clear();
            _effectsOf = template;
        }
        if (_effects.Count >= CrashEffectsAtOnce) return;
        var holder = new SceneObject("Crash Effects Ready", null, active: false);
        while (_effects.Count < CrashEffectsAtOnce)
        {
            // Made under the switched-off holder, so it wakes only once out of it, switched off
            // again: a crash then shows it as it shows one that has played.
            var effect = SceneObject.Instantiate(template, holder.Transform);
            effect.SetActive(false);
            effect.Transform.SetParent(null);
            WokenAhead.Wake(effect);
            _effects.Add(effect);
        }
        SceneObject.Destroy(holder);
    }

    /// <summary>The crash effect at the robbers' car: one that is switched off (made ahead or played), or a new instance.</summary>
    private void ShowCrashEffect(ObjectTemplate template)
    {
        if (!ReferenceEquals(template, _effectsOf)) { _effects.Clear(); _effectsOf = template; }
        _effects.RemoveAll(static e => !e.IsAlive());
        foreach (var e in _effects)
        {
            if (e.ActiveSelf) continue;
            e.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
            e.SetActive(true);
            return;
        }
        _effects.Add(SceneObject.Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity));
    }
}
