using System.Collections;
using Engine;

/// <summary>
/// The police vehicle's contact rules: a ram on the robbers' car counts as a hit unless it comes
/// within 2 s of the last counted one, the third hit wins the level and freezes both cars, and
/// driving into water fails the level. On rain levels it also switches the vehicle's rain on.
/// </summary>
public sealed class Detection : Component
{
    public const int HitsToWin = 3;
    public const float CoolDownSeconds = 2f;
    /// <summary>Level indices with rain.</summary>
    public static readonly int[] RainLevels = { 1, 4, 7 };

    public static Detection? Instance;

    public int counter;
    public SceneObject? rainparticle;
    public bool isRobberCarHit;
    private Action? _endCoolDown; // made once rather than at every counted hit

    static Detection()
    {
        EngineRuntime.RegisterStaticReset(() => Instance = null);
    }

    public static bool IsRainLevel(int level) => Array.IndexOf(RainLevels, level) >= 0;

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Instance = this;
        // The level the run actually plays: a stored number outside the scene's levels is clamped there.
        int level = GamePlay.instance?.LevelIndex ?? Preferences.GetInt(ProgressKeys.LevelNumber);
        if (!IsRainLevel(level)) return;
        rainparticle?.SetActive(true);
        var run = GamePlay.instance;
        if (run?.rainSound != null) run.rainSound.Loop = true;
        else Log.Warning("Detection: no level run with a rain sound to loop");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != ChaseTags.Water) return;
        var run = GamePlay.instance;
        if (run == null) { Log.Warning("Detection: water, but no level run to fail"); return; }
        StartRoutine(run.LevelFailed());
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isRobberCarHit) return;
        var other = collision.Transform.SceneObject;
        if (other.Tag != ChaseTags.RobberyCar) return;

        var robbers = other.GetComponent<RobberCar>() ?? RobberCar.instance;
        robbers?.Fillamount();
        Log.Info("Hit");
        isRobberCarHit = true;
        counter++;
        if ((counter == 1 || counter == 2) && robbers != null) StartRoutine(robbers.Smoke());
        if (counter == HitsToWin)
        {
            var run = GamePlay.instance;
            if (run != null) StartRoutine(run.LevelComplete());
            else Log.Warning("Detection: third hit, but no level run to complete");
            var own = GetComponent<Rigidbody>();
            if (own != null) own.IsKinematic = true;
            var theirs = other.GetComponent<Rigidbody>();
            if (theirs != null) theirs.IsKinematic = true;
        }
        StartRoutine(After(CoolDownSeconds, _endCoolDown ??= isRobberCarHitAgainFalse));
    }

    /// <summary>The end of the cool-down after a counted hit.</summary>
    public void isRobberCarHitAgainFalse() => isRobberCarHit = false;

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
