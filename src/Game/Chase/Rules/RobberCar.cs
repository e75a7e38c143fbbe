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
    public IEnumerator Smoke()
    {
        smokeparticle?.SetActive(true);
        GamePlay.instance?.bombblast?.Play();
        yield return new WaitSeconds(SmokeSeconds);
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

    // Crash effects that switched themselves off once played are shown again rather than made anew.
    private readonly List<SceneObject> _effects = new();
    private ObjectTemplate? _effectsOf;
    // Holds, switched off, the effect made while the level loads, until the run's first crash.
    private SceneObject? _readyEffects;

    /// <summary>
    /// Makes the run's first crash effect now, while the level loads, rather than at the first
    /// crash in the chase (about 28 KB of objects). It waits under a switched-off holder and
    /// wakes at that crash exactly as a new instance would. The robbers' car and the level run
    /// both ask once started, whichever starts last finds the other.
    /// </summary>
    public void PrepareCrashEffect()
    {
        var template = GamePlay.instance?.Particleprefabs;
        if (template == null) return;
        if (_readyEffects.IsAlive())
        {
            if (ReferenceEquals(template, _effectsOf)) return;
            SceneObject.Destroy(_readyEffects!); // made for an effect no longer used
        }
        if (!ReferenceEquals(template, _effectsOf)) { _effects.Clear(); _effectsOf = template; }
        _readyEffects = new SceneObject("Crash Effects Ready", null, active: false);
        _effects.Add(SceneObject.Instantiate(template, _readyEffects.Transform));
    }

    /// <summary>The crash effect at the robbers' car: one made ahead, one that finished, or a new instance.</summary>
    private void ShowCrashEffect(ObjectTemplate template)
    {
        if (!ReferenceEquals(template, _effectsOf)) { _effects.Clear(); _effectsOf = template; }
        _effects.RemoveAll(static e => !e.IsAlive());
        var ready = _readyEffects.IsAlive() ? _readyEffects!.Transform : null;
        foreach (var e in _effects)
        {
            if (ready != null && e.Transform.Parent == ready)
            {
                // Placed first, then taken out of the holder: it wakes where the crash is.
                e.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
                e.Transform.SetParent(null, keepWorldPose: true);
                return;
            }
            if (e.ActiveSelf) continue;
            e.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
            e.SetActive(true);
            return;
        }
        _effects.Add(SceneObject.Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity));
    }
}
