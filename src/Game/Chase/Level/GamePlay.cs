using System.Globalization;
using Corvant.Analytics;
using Engine;
using Engine.UI;
using Platform.Vehicles;

/// <summary>
/// The controller of one chase. At start-up it activates the chosen level, creates the chosen
/// police vehicle at the level's start point, sets up the cameras, the minimap and the driving
/// controls, plays the intro and runs the countdown. It owns the routines that end the level
/// (completion after three counted rams, failure on water or when the time is up), the score,
/// the unlocking of the next level, the end scene and the pause menu's buttons. Everything it
/// works with is set up in the scene; the chase rules reach it through <see cref="instance"/>.
/// </summary>
public sealed partial class GamePlay : Component
{
    public static GamePlay? instance;

    // Per-level tables (index = "levelnumber").
    public SceneObject?[] LevelList = Array.Empty<SceneObject?>();
    public SceneObject?[] cutscene = Array.Empty<SceneObject?>();
    public SceneObject?[] endscene = Array.Empty<SceneObject?>();
    public SceneObject?[] position = Array.Empty<SceneObject?>();
    public string[] Instruction = Array.Empty<string>();

    // Per-vehicle tables (index = "VehicleNo"), in the garage's order.
    public ObjectTemplate?[] VehicleList = Array.Empty<ObjectTemplate?>();
    public SceneObject?[] dummyvehicle = Array.Empty<SceneObject?>();
    public float[] DistanceCam = Array.Empty<float>();
    public float[] HieghtCam = Array.Empty<float>();

    // Scene objects.
    public SceneObject? currentlevel;
    public SceneObject? currentvehicle;
    public SceneObject? Tpvcamera;
    public SceneObject? lookatcamera;
    public SceneObject? MinimapCamera;
    public SceneObject? MinimapRender;
    public SceneObject? minimaproute;
    public SceneObject? Startp;
    public SceneObject? EndP;
    public SceneObject? TraficSpanner;
    public SceneObject? ControllButtons;
    public SceneObject? sterrinwheel;
    public SceneObject? Arrows;
    public SceneObject? signalpannel;
    public SceneObject? redlight;
    public SceneObject? blacklight;
    public SceneObject? traffic;
    public SceneObject? instructionpannel;
    public SceneObject? pausepannel;
    public SceneObject? failpannel;
    public SceneObject? completepannel;
    public SceneObject? loadingpannel;
    public ObjectTemplate? Particleprefabs;

    // Texts.
    public Text? timetext;
    private int _shownSeconds = -1;
    private ClockTexts? _clockTexts;
    // The countdown's last step, not in the preferences yet (see StoreTime).
    private float _unstoredTime;
    private bool _timeUnstored;
    private Text? _shownOn;
    public Text? objective;
    public Text? missionComplete;
    public Text? levelscore;
    public Text? totaltimeforlevelcomplete;
    public Text? levelnumber;

    // Audio sources.
    public AudioSource? horn;
    public AudioSource? buttonclick;
    public AudioSource? rainSound;
    public AudioSource? bombblast;
    public AudioSource? yourarrested;

    /// <summary>Remaining time in seconds; the level's time limit once start-up has run.</summary>
    public float timevalue = 100f;
    /// <summary>When true, the next press of the siren button starts the siren.</summary>
    public bool isplaying;
    /// <summary>
    /// Set when the completion or the failure routine begins: each run ends once, and the
    /// countdown stops there (a run being completed can no longer run out of time).
    /// </summary>
    public bool levelEnded;

    static GamePlay()
    {
        EngineRuntime.RegisterStaticReset(() => instance = null);
    }

    /// <summary>The level being played ("levelnumber"), kept inside the level tables.</summary>
    public int LevelIndex => SafeIndex(Preferences.GetInt(ProgressKeys.LevelNumber), LevelList.Length, "levelnumber");

    /// <summary>The vehicle chosen in the garage ("VehicleNo"), kept inside the vehicle tables.</summary>
    public int VehicleIndex => SafeIndex(Preferences.GetInt(ProgressKeys.VehicleNo), VehicleList.Length, "VehicleNo");

    /// <summary>The level object's score and time, or null when the level has none.</summary>
    public LevelScoreAndTime? CurrentLevelData => currentlevel?.GetComponent<LevelScoreAndTime>();

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        StoreTime();
        if (instance == this) instance = null;
    }

    protected override void OnDisable() => StoreTime();
    protected override void OnApplicationQuit() => StoreTime();

    /// <summary>
    /// Writes the remaining time after the last countdown step to the preferences. The store locks and
    /// hashes the key, so the countdown writes only at each new second shown, at a pause, at quit and
    /// when the run closes; the one read (the completion's time taken) stores first, so it sees every step.
    /// </summary>
    internal void StoreTime()
    {
        if (!_timeUnstored || !EngineRuntime.TryGetCurrent(out var runtime)) return;
        _timeUnstored = false;
        runtime.Preferences.SetFloat(ProgressKeys.TimeTaken, _unstoredTime);
    }

    protected override void Start()
    {
        instance = this;
        RobberCar.instance?.PrepareCrashEffect();
        ChooseDrivingInput();

        int level = LevelIndex, vehicle = VehicleIndex;
        currentlevel = At(LevelList, level);
        currentlevel?.SetActive(true);
        var template = At(VehicleList, vehicle);
        if (template != null) currentvehicle = SceneObject.Instantiate(template);
        else Log.Error($"GamePlay: no vehicle template {vehicle}; the run has no police car");

        var vehicleTransform = currentvehicle?.Transform;
        if (TraficSpanner != null && vehicleTransform != null)
        {
            TraficSpanner.Transform.SetParent(vehicleTransform);
            TraficSpanner.SetActive(true);
        }
        var start = StartPoint;
        if (vehicleTransform != null && start != null)
        {
            vehicleTransform.Position = start.Position;
            vehicleTransform.Rotation = start.Rotation;
        }
        if (MinimapCamera != null && vehicleTransform != null)
        {
            MinimapCamera.Transform.Position = vehicleTransform.Position;
            MinimapCamera.Transform.SetParent(vehicleTransform);
        }
        var chase = Tpvcamera?.GetComponent<ChaseCamera>();
        if (chase != null)
        {
            chase.Distance = At(DistanceCam, vehicle, chase.Distance);
            chase.Height = At(HieghtCam, vehicle, chase.Height);
            // Our chase camera does not look for the player by itself: give it the new car.
            chase.Target = vehicleTransform;
            if (vehicleTransform != null) chase.Car = currentvehicle!.GetComponent<ArcadeCar>();
        }

        var data = CurrentLevelData;
        if (data != null) timevalue = data.leveltime;
        else Log.Warning($"GamePlay: level {level + 1} has no LevelScoreAndTime; {timevalue} s are used");
        _clockTexts = new ClockTexts(timevalue);
        ControllButtons?.SetActive(false);
        // It waits switched off until the intro ends.
        WokenAhead.Wake(minimaproute);
        StartRoutine(CutScene());
        AnalyticsManager.Instance.SendEvent("GamePlay");
    }

    /// <summary>The stored driving input; the key is read afresh for each test, as the menu may change it.</summary>
    private void ChooseDrivingInput()
    {
        if (Preferences.GetInt(ProgressKeys.Controller) == 0)
        {
            sterrinwheel?.SetActive(true);
            Arrows?.SetActive(false);
            VehicleInput.MobileMode = MobileInputMode.TouchButtons;
        }
        else if (Preferences.GetInt(ProgressKeys.Controller) == 1)
        {
            sterrinwheel?.SetActive(false);
            Arrows?.SetActive(true);
            VehicleInput.MobileMode = MobileInputMode.SteeringWheel;
        }
        else if (Preferences.GetInt(ProgressKeys.Controller) == 2)
        {
            VehicleInput.MobileMode = MobileInputMode.Tilt;
        }
    }

    /// <summary>The countdown, every frame from the first one (the intro included) until the run ends.</summary>
    protected override void Update()
    {
        if (levelEnded) return;
        if (timevalue > 0)
        {
            timevalue -= Time.DeltaTime;
            _unstoredTime = timevalue;
            _timeUnstored = true;
            DisplayTime(timevalue);
        }
        else
        {
            timevalue = 0;
            DisplayTime(0);
        }
    }

    public void DisplayTime(float timeToDisplay)
    {
        if (timeToDisplay < 0) timeToDisplay = 0;
        float minutes = MathF.Floor(timeToDisplay / 60);
        float seconds = MathF.Floor(timeToDisplay % 60);
        // The clock shows whole seconds: format only when one has passed, not every frame.
        int shown = (int)minutes * 60 + (int)seconds;
        if (timetext != null && (shown != _shownSeconds || !ReferenceEquals(timetext, _shownOn)))
        {
            _shownSeconds = shown;
            _shownOn = timetext;
            _clockTexts ??= new ClockTexts(timeToDisplay);
            timetext.Value = _clockTexts.For((int)minutes, (int)seconds);
            StoreTime();
        }
        if (timevalue == 0) StartRoutine(LevelFailed());
    }

    /// <summary>Leaving the window during a chase pauses it, as the pause button does.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) PauseForBackground();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseForBackground();
    }

    private void PauseForBackground()
    {
        StoreTime();
        if (levelEnded || pausepannel == null || pausepannel.ActiveSelf) return;
        Log.Info("GamePlay: the window lost focus; the chase is paused");
        Pausegame();
    }

    /// <summary>Child 0 of the level: the player's start point.</summary>
    private Transform? StartPoint => Child(currentlevel, 0);

    /// <summary>Child 1 of the level: the robbers' car.</summary>
    public SceneObject? RobberCarObject => Child(currentlevel, 1)?.SceneObject;

    private AudioSource? VehicleAudio => currentvehicle?.GetComponent<AudioSource>();

    private static Transform? Child(SceneObject? obj, int index) =>
        obj != null && obj.Transform.ChildCount > index ? obj.Transform.GetChild(index) : null;

    private static Transform? Child(Transform? t, int index) =>
        t != null && t.ChildCount > index ? t.GetChild(index) : null;

    private static T? At<T>(T?[] table, int index) where T : class => index >= 0 && index < table.Length ? table[index] : null;

    private static float At(float[] table, int index, float fallback) => index >= 0 && index < table.Length ? table[index] : fallback;

    private static string At(string[] table, int index) => index >= 0 && index < table.Length ? table[index] : "";

    private static int SafeIndex(int stored, int count, string key)
    {
        if (stored >= 0 && stored < count) return stored;
        int safe = Math.Clamp(stored, 0, Math.Max(0, count - 1));
        Log.Warning($"GamePlay: \"{key}\" = {stored} is outside the scene's {count} entries; {safe} is used");
        return safe;
    }

    private static void SendEvent(string name) => AnalyticsManager.Instance.SendEvent(name);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
