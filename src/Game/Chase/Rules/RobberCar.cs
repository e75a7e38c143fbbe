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

    protected override void Start() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; } // a left level must not stay reachable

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
        if (effect != null) SceneObject.Instantiate(effect, Transform.Position, System.Numerics.Quaternion.Identity);
        SceneObject.Destroy(other);
    }
}
