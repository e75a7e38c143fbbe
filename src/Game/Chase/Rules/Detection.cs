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
    // A hit's routines, made as the run starts rather than at the hit: the cool-down, run again
    // at each counted hit, and the smoke of each of the two hits that smoke.
    private Routine? _coolDown;
    private readonly WaitSeconds _coolDownWait = new(CoolDownSeconds);
    private RobberCar? _smokesOf;
    private readonly Routine?[] _smokes = new Routine?[2];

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
        _coolDown = PrepareRoutine(CoolDowns());
        _smokesOf = RobberCar.instance;
        if (_smokesOf != null)
            for (int i = 0; i < _smokes.Length; i++) _smokes[i] = PrepareRoutine(_smokesOf.Smoke());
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
        if ((counter == 1 || counter == 2) && robbers != null) Smoke(robbers);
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
        if (!RunAgain(_coolDown)) _coolDown = StartRoutine(CoolDowns());
    }

    /// <summary>The end of the cool-down after a counted hit.</summary>
    public void isRobberCarHitAgainFalse() => isRobberCarHit = false;

    /// <summary>The smoke of the first or second hit: the one made for it, or a new one (other robbers, or hits counted again).</summary>
    private void Smoke(RobberCar robbers)
    {
        if (ReferenceEquals(robbers, _smokesOf) && RunAgain(_smokes[counter - 1])) return;
        StartRoutine(robbers.Smoke());
    }

    /// <summary>The cool-downs of the run, one per run of the routine.</summary>
    private IEnumerator CoolDowns()
    {
        while (true)
        {
            yield return _coolDownWait;
            isRobberCarHitAgainFalse();
            yield return Routine.EndOfRun;
        }
    }
}
