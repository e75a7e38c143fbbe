/*
 * Builds a small playable level for tests and offers the moves they need: skipping the intro,
 * ramming, placing objects and counting analytics events. The constructor registers Build as the
 * scene's builder, stores the level number and loads the scene. A restart runs Build again, so the
 * scene's objects are new while Events and the level time carry over; Run, Police and Robbers look
 * up the current GamePlay on each use and so follow the reload. Preferences, scenes and the time
 * scale are reached through static members, so dispose one rig before making the next.
 */
using System.Numerics;
using Corvant.Analytics;
using Engine;
using Engine.UI;

namespace Game.Tests.Level;

/// <summary>
/// A level run on a bare stage: <see cref="GamePlay"/> with every panel, text and sound it works
/// with, eight levels of plain boxes (start point, robbers' car with its damage bar and smoke) and
/// one police car, without a city. Contacts are real physics: the rig moves the robbers' car onto
/// the police car, a prop into the police car's way, and so on. The scene is registered, so
/// Restart reloads it.
/// </summary>
internal sealed class LevelRunRig : IDisposable
{
    public const string SceneName = "Level Run Rig";
    public const int LevelCount = 8;
    public const float PoliceMass = 2f;
    /// <summary>The tag of the crash effect's copies.</summary>
    public const string WreckTag = "Wreck";
    /// <summary>
    /// Both cars stand at height 1 with gravity off, and parking 60 units ahead keeps the robbers
    /// clear of the police car between rams.
    /// </summary>
    public static readonly Vector3 PoliceStart = new(0, 1, 0);
    public static readonly Vector3 RobbersParked = new(0, 1, 60);

    /// <summary>
    /// Kept in a field because Build needs it again whenever the scene is reloaded.
    /// </summary>
    private readonly float _levelTime;

    /// <summary>
    /// The order matters: the recorder is subscribed before the load so that it catches the first
    /// run, and the preferences are written before the run reads them. The beforeLoad action comes
    /// after the level number, so it can override that or set other state the run reads at its
    /// start.
    /// </summary>
    public LevelRunRig(int level = 0, float levelTime = 100f, Action? beforeLoad = null)
    {
        _levelTime = levelTime;
        Host = new HeadlessHost(new SceneRegistry().Register(SceneName, Build));
        Scenes.SceneLoaded += AddRecorder;
        Preferences.SetInt(ProgressKeys.LevelNumber, level);
        beforeLoad?.Invoke();
        Host.LoadScene(SceneName);
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// One list for the rig's whole life: the recorder of each load writes into it, so counts
    /// include the runs before a restart.
    /// </summary>
    public List<string> Events { get; } = new();
    /// <summary>
    /// Throws instead of returning null, so a test whose run never started stops here with a clear
    /// message.
    /// </summary>
    public GamePlay Run => GamePlay.instance ?? throw new InvalidOperationException("no level run started");
    public SceneObject Police => Run.currentvehicle ?? throw new InvalidOperationException("no police car");
    public Detection Detection => Police.GetComponent<Detection>()!;
    public SceneObject Robbers => Run.RobberCarObject!;
    public RobberCar RobberCar => Robbers.GetComponent<RobberCar>()!;
    /// <summary>
    /// Set by Build, and replaced by a new bar on each load.
    /// </summary>
    public Image DamageBar { get; private set; } = null!;
    public SceneObject Smoke => RobberCar.smokeparticle!;
    public AudioSource Engine => Police.GetComponent<AudioSource>()!;

    /// <summary>
    /// Gives each level its own score, from 100 for index 0 to 800 for index 7, so a mix-up of
    /// levels shows.
    /// </summary>
    public static int ScoreOf(int level) => 100 * (level + 1);

    /// <summary>Runs <paramref name="seconds"/> of real time at 60 frames per second.</summary>
    public void Seconds(double seconds) => Host.AdvanceRealTime(seconds);

    /// <summary>Lets the 8.5-s intro play out, so the chase is on.</summary>
    public void SkipIntro() => Seconds(GamePlay.IntroScenerySeconds + GamePlay.InstructionSeconds + GamePlay.RobberCloseUpSeconds + 0.1);

    /// <summary>Puts the robbers' car nose to tail with the police car for a few physics steps, then parks it again.</summary>
    public void Ram()
    {
        Hold(Police, PoliceStart);
        // The cars are 4 and 3 units long, so they just touch with their centres 3.5 apart; at 3.3
        // they overlap by 0.2 and the physics finds a contact.
        Hold(Robbers, PoliceStart + new Vector3(0, 0, 3.3f));
        Host.Step(4);
        // Parts the cars and wipes out the push of the contact, so the next ram begins from the
        // same state.
        Hold(Robbers, RobbersParked);
        Hold(Police, PoliceStart);
        Host.Step(4);
    }

    /// <summary>Three rams, each after the cool-down of the one before.</summary>
    public void RamThreeTimes()
    {
        for (int i = 0; i < Detection.HitsToWin; i++)
        {
            // The first ram needs no wait. The later ones wait a tenth longer than the cool-down,
            // so that they count as new hits.
            if (i > 0) Seconds(Detection.CoolDownSeconds + 0.1);
            Ram();
        }
    }

    /// <summary>Moves <paramref name="obj"/> to <paramref name="position"/> with its body at rest.</summary>
    public static void Hold(SceneObject obj, Vector3 position)
    {
        obj.Transform.Position = position;
        var body = obj.GetComponent<Rigidbody>();
        // An object without a body is simply moved, and a kinematic one, such as the robbers' car
        // held during the intro, is left without a change of speed.
        if (body == null || body.IsKinematic) return;
        // Otherwise the body would carry on from its new place with the speed it had before.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A box of the given tag: a trigger volume or, with <paramref name="dynamic"/>, a free body.</summary>
    public static SceneObject Box(string name, string tag, Vector3 position, Vector3 size, bool trigger, bool dynamic = false)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        // A free body floats where it is put, as gravity is off; without dynamic the box has a
        // collider but no Rigidbody.
        if (dynamic) obj.AddComponent<Rigidbody>(b => b.UseGravity = false);
        obj.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return obj;
    }

    /// <summary>
    /// Compares whole names, so the event must be spelt as the run reports it, with levels counted
    /// from 1.
    /// </summary>
    public int Count(string analyticsEvent) => Events.Count(e => e == analyticsEvent);

    /// <summary>
    /// Called for each load of the scene, restart included, so it creates everything afresh and
    /// takes just the level time from the rig.
    /// </summary>
    private void Build(Scene scene)
    {
        var run = new SceneObject("Game Play").AddComponent<GamePlay>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text AddText(string name) => new SceneObject(name, canvas.Transform).AddComponent<Text>();
        // Panels start hidden unless the call says otherwise, so a test can see the run switch
        // them on.
        SceneObject Panel(string name, bool active = false) => new(name, canvas.Transform, active);

        run.timetext = AddText("Time");
        run.objective = AddText("Objective");
        run.missionComplete = AddText("Mission Complete");
        run.missionComplete.SceneObject.SetActive(false);
        run.levelscore = AddText("Level Score");
        run.totaltimeforlevelcomplete = AddText("Time Used");
        run.levelnumber = AddText("Level Number");
        run.ControllButtons = Panel("Controls");
        run.sterrinwheel = Panel("Steering Wheel", active: true);
        run.Arrows = Panel("Arrows", active: true);
        run.MinimapRender = Panel("Minimap", active: true);
        run.signalpannel = Panel("Signal Panel");
        run.redlight = Panel("Red Light", active: true);
        run.blacklight = Panel("Black Light");
        run.traffic = Panel("Crossing Traffic");
        run.instructionpannel = Panel("Instruction Panel");
        run.pausepannel = Panel("Pause Panel");
        run.failpannel = Panel("Fail Panel");
        run.completepannel = Panel("Complete Panel");
        run.loadingpannel = Panel("Loading Panel");
        run.Tpvcamera = new SceneObject("Chase Camera");
        run.lookatcamera = new SceneObject("Look At Camera", active: false);
        run.MinimapCamera = new SceneObject("Minimap Camera");
        run.minimaproute = new SceneObject("Minimap Route", active: false);
        // Sits on an inactive object; the run wakes it during the load, so that switching it on at
        // the chase allocates nothing.
        run.minimaproute.AddComponent<Platform.Minimap.MinimapRoute>();
        run.Startp = new SceneObject("Start Marker");
        run.EndP = new SceneObject("End Marker");
        run.TraficSpanner = new SceneObject("Traffic", active: false);

        var sounds = new SceneObject("Sounds");
        // Clips are synthesised, so no sound files are needed. The siren loops from the start; the
        // rain does not, which leaves its looping to the run.
        AudioSource Sound(string name, bool loop = false) => new SceneObject(name, sounds.Transform).AddComponent<AudioSource>(a =>
        {
            a.Clip = ClipSynth.Tone(440f, 30f, name: name);
            a.Loop = loop;
        });
        run.horn = Sound("Siren", loop: true);
        run.buttonclick = Sound("Click");
        run.rainSound = Sound("Rain");
        run.bombblast = Sound("Blast");
        run.yourarrested = Sound("Arrested");
        // Copies carry WreckTag, so tests can find and count the effects a run has made.
        run.Particleprefabs = new ObjectTemplate("Crash Effect", parent => new SceneObject("Crash Effect", parent) { Tag = WreckTag });

        // The robbers' cars of all eight levels share this one bar, which starts full.
        DamageBar = new SceneObject("Damage Bar", canvas.Transform).AddComponent<Image>(i => i.FillAmount = 1f);
        // Parallel arrays: index i means the same level in each, so their lengths must agree.
        // Names and texts count from 1, so index 0 is Level 1.
        run.LevelList = new SceneObject?[LevelCount];
        run.cutscene = new SceneObject?[LevelCount];
        run.endscene = new SceneObject?[LevelCount];
        run.position = new SceneObject?[LevelCount];
        run.Instruction = new string[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            // A local of this pass, so the lambda below captures this level's score and not the
            // shared loop counter.
            int score = ScoreOf(i);
            var level = new SceneObject($"Level {i + 1}", active: false);
            level.AddComponent<LevelScoreAndTime>(l => { l.Levelscore = score; l.leveltime = _levelTime; });
            new SceneObject("Player Start", level.Transform).Transform.Position = PoliceStart;
            var robbers = new SceneObject("Robbers", level.Transform) { Tag = ChaseTags.RobberyCar };
            robbers.Transform.Position = RobbersParked;
            robbers.AddComponent<Rigidbody>(b => b.UseGravity = false);
            robbers.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1.5f, 3));
            // Children 0 and 1 as the intro takes them, then smoke with a flame inside, as the game's robbers have.
            new SceneObject("Chase Start", robbers.Transform, active: false);
            new SceneObject("Camera Mount", robbers.Transform);
            // Creation order fixes the child indexes: smoke made any earlier would shift the two
            // children that are looked up by number.
            var smoke = ParticlePresets.CreateSmoke(robbers.Transform).SceneObject;
            ParticlePresets.CreateFlame(smoke.Transform);
            smoke.SetActive(false);
            robbers.AddComponent<RobberCar>(r => { r.hit = DamageBar; r.smokeparticle = smoke; });
            run.LevelList[i] = level;
            run.cutscene[i] = new SceneObject($"Intro {i + 1}", active: false);
            run.endscene[i] = new SceneObject($"End Scene {i + 1}", active: false);
            run.position[i] = new SceneObject($"End Pose {i + 1}");
            run.Instruction[i] = $"Catch the robbers of level {i + 1}";
        }

        // There is one vehicle, so the vehicle list, its end-scene double and both camera settings
        // have a single entry at index 0.
        run.VehicleList = new ObjectTemplate?[] { new("Police Car", PoliceCar) };
        run.dummyvehicle = new SceneObject?[] { new("Police Car (end scene)", active: false) };
        run.DistanceCam = new[] { 6f };
        run.HieghtCam = new[] { 2f };
    }

    private static SceneObject PoliceCar(Transform? parent)
    {
        var car = new SceneObject("Police Car", parent) { Tag = ChaseTags.Player };
        // Without gravity or drag the car needs no ground and keeps its speed until a contact or a
        // force changes it.
        car.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Mass = PoliceMass; b.Drag = 0; b.AngularDrag = 0; });
        // Ram relies on this length of 4: a shorter car might no longer touch the robbers at a
        // distance of 3.3.
        car.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1.5f, 4));
        car.AddComponent<AudioSource>(a => { a.Clip = ClipSynth.Tone(110f, 30f, name: "engine"); a.Loop = true; });
        // Has to exist before Detection is added, which receives it as its rain; it starts
        // switched off.
        var rain = new SceneObject("Rain", car.Transform, active: false);
        car.AddComponent<Detection>(d => d.rainparticle = rain);
        return car;
    }

    /// <summary>
    /// Runs after each load and gives the new scene an analytics manager, with an adapter that
    /// writes into the rig's one Events list. The load mode makes no difference.
    /// </summary>
    private void AddRecorder(Scene scene, LoadMode mode)
    {
        var obj = new SceneObject("Test Analytics");
        obj.AddComponent<TestSupport.EventRecordingAdapter>(a => a.Events = Events);
        obj.AddComponent<AnalyticsManager>();
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this rig alive and add its
        // recorder to scenes loaded by later tests.
        Scenes.SceneLoaded -= AddRecorder;
        Host.Dispose();
    }
}
