/*
 * Assembles the whole chase scene in code and wires it into one GamePlay component. Build creates
 * the run first, then sounds, cameras, minimap and traffic, then the screen and panels that bind
 * to the run, and last the levels and vehicles. Sun, damage bar, traffic spawner, route and
 * backdrop exist once and are shared by all levels, each of which holds references to them through
 * its DistrictStage. Levels are created inactive, and the run's per-level arrays are all indexed
 * by level number.
 */
using Content.Ads;
using System.Numerics;
using Content.Audio;
using Content.Gameplay.Audio;
using Content.Gameplay.Effects;
using Content.Gameplay.Hud;
using Content.Gameplay.Scenery;
using Content.Gameplay.Vehicles;
using Content.Gameplay.Geometry;
using Content.Services;
using Engine;
using Platform.CameraRig;
using Platform.Minimap;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content.Gameplay;

/// <summary>
/// The gameplay scene: the level run (<see cref="GamePlay"/>) with all eight levels as inactive
/// objects (each a district with its start point, robbers' car, intro and end scenery), the
/// police vehicles of the garage as templates, the chase and intro cameras, the minimap, the
/// traffic spawner, the chase screen and its panels, and the sounds.
/// </summary>
public static class LevelRunScene
{
    public const int MinimapTextureSize = 512;
    public const float MinimapHeight = 160f;
    public const float MinimapViewRadius = 90f;

    /// <summary>
    /// The order of the steps matters: the screen needs the run and its minimap camera, and the
    /// levels need the damage bar, the spawner and the route.
    /// </summary>
    public static void Build(Scene scene)
    {
        ServiceBootstrap.AddAnalyticsManager();
        // No top banner while the chase runs.
        AdPlacements.ForChase();

        var sunObj = new SceneObject("Sun");
        var sun = sunObj.AddComponent<DirectionalLight>();
        // Created before the screen because the buttons bind to its methods. Its fields can be
        // filled in later, since they are not needed until the scene runs.
        var run = new SceneObject("Game Play").AddComponent<GamePlay>();
        // GameplayKeys looks up the run's panels anew in each update and checks them for null, so
        // it can be attached before they exist.
        var keys = run.SceneObject.AddComponent<GameplayKeys>(k => k.run = run);

        var sounds = new SceneObject("Sounds");
        run.horn = ChaseSounds.Source(new SceneObject("Siren", sounds.Transform), ChaseSounds.Siren, 0.55f, loop: true);
        run.buttonclick = GameSounds.AddClick(new SceneObject("Button Click", sounds.Transform));
        run.rainSound = ChaseSounds.Source(new SceneObject("Rain Sound", sounds.Transform), ChaseSounds.Rain, 0.6f);
        sounds.AddComponent<LoopingSoundStarter>(s => s.source = run.rainSound);
        run.bombblast = ChaseSounds.Source(new SceneObject("Bomb Blast", sounds.Transform), ChaseSounds.Blast, 0.8f);
        run.yourarrested = ChaseSounds.Source(new SceneObject("You're Arrested", sounds.Transform), ChaseSounds.Arrested, 0.8f);
        // One action shared by the buttons of the screen and the panels. It differs only in case
        // from run.buttonclick, the sound source set above.
        Action click = run.buttonClick;

        // Collects the two cameras here and two more from each level, 18 in all with eight levels,
        // for the stages to receive at the end.
        var cameras = new List<Camera?>();
        var chase = new SceneObject("Tpv Camera") { Tag = Camera.MainCameraTag };
        cameras.Add(SceneCameras.Add(chase, 60f));
        chase.AddComponent<ChaseCamera>();
        run.Tpvcamera = chase;
        // Carries the same main-camera tag as the chase camera, so it starts inactive to leave
        // only one of the two active.
        var look = new SceneObject("Look At Camera", active: false) { Tag = Camera.MainCameraTag };
        cameras.Add(SceneCameras.Add(look, 50f));
        look.AddComponent<VirtualCamera>(v => { v.PositionDamping = 0.25f; v.AimDamping = 0.12f; });
        look.AddComponent<robcam>();
        run.lookatcamera = look;

        var minimapObj = new SceneObject("Minimap Camera");
        var minimap = minimapObj.AddComponent<MinimapCamera>(m =>
        {
            m.Height = MinimapHeight;
            m.ViewRadius = MinimapViewRadius;
            m.TextureSize = MinimapTextureSize;
        });
        // Read after the camera has been given its size and height; the screen shows this texture
        // in the minimap picture.
        var minimapTexture = minimap.Texture;
        // Must be set before GameplayHud.Build, which looks for the camera through the run. If it
        // were still null, the map picture would be built without its link to the camera, and no
        // error would show it.
        run.MinimapCamera = minimapObj;
        var backdrop = new SceneObject("Minimap Backdrop").AddComponent<MinimapBackdrop>(b => b.Map = minimap);
        // The route starts inactive, like the traffic spawner below. The run gets the object to
        // switch, and the stages get the component to work with.
        var routeObj = new SceneObject("Minimap Route", active: false);
        var route = routeObj.AddComponent<MinimapRoute>(r => r.Camera = minimap);
        run.minimaproute = routeObj;
        run.Startp = new SceneObject("Start Point Marker");
        run.EndP = new SceneObject("End Point Marker");
        var spawnerObj = new SceneObject("Trafic Spanner", active: false);
        var spawner = spawnerObj.AddComponent<TrafficSpawner>();
        run.TraficSpanner = spawnerObj;

        var hud = GameplayHud.Build(run, minimapTexture, click);
        run.timetext = hud.Timer;
        run.MinimapRender = hud.MinimapRender;
        // This object also gates the siren key: GameplayKeys sounds the horn only while it is
        // active in the hierarchy.
        run.ControllButtons = hud.Controls;
        run.sterrinwheel = hud.SteeringWheelButton;
        run.Arrows = hud.ArrowsButton;
        run.missionComplete = hud.MissionComplete;
        // The minimap frame's parent is passed so that the signal panel's identical anchors and
        // offsets land on the same square.
        var signal = SignalPanel.Build(hud.MinimapRender.Transform.Parent!);
        run.signalpannel = signal.Panel;
        run.redlight = signal.RedLight;
        run.blacklight = signal.BlackLight;
        run.traffic = signal.Traffic;
        // Panels go directly under the canvas, beside the HUD and not inside it, so hiding HUD
        // parts does not affect them. The scene name is the one the loading panel leads to.
        var panels = GameplayPanels.Build(hud.Canvas.Transform, run, click, SceneNames.LevelSelection);
        run.instructionpannel = panels.Instruction;
        run.objective = panels.Objective;
        run.pausepannel = panels.Pause;
        run.failpannel = panels.Fail;
        run.completepannel = panels.Complete;
        run.levelnumber = panels.LevelNumber;
        run.levelscore = panels.LevelScore;
        run.totaltimeforlevelcomplete = panels.TimeUsed;
        run.loadingpannel = panels.Loading;

        // Sizes the five arrays below, which run in parallel: entry i of each belongs to
        // LevelDesigns.All[i]. The count is a constant, so it has to match the number of designs;
        // a larger one would run past the end of that list.
        int count = LevelDesigns.Count;
        run.LevelList = new SceneObject?[count];
        run.cutscene = new SceneObject?[count];
        run.endscene = new SceneObject?[count];
        run.position = new SceneObject?[count];
        run.Instruction = new string[count];
        var stages = new List<DistrictStage>();
        for (int i = 0; i < count; i++)
        {
            var design = LevelDesigns.All[i];
            var (level, stage, intro, end) = Level(design, sun, hud.DamageBar, spawner, route);
            // Set here because Level is not given the backdrop.
            stage.minimapBackdrop = backdrop;
            run.LevelList[i] = level;
            run.cutscene[i] = intro.Root;
            run.endscene[i] = end.Root;
            run.position[i] = end.Pose;
            run.Instruction[i] = design.Instruction;
            cameras.Add(intro.Camera);
            cameras.Add(end.Camera);
            stages.Add(stage);
        }
        // Done in a second pass because the list is complete only after the last level. Filled
        // inside the loop, the first stage would know just 4 of the 18 cameras.
        foreach (var stage in stages) stage.cameras = cameras.ToArray();

        run.VehicleList = PoliceVehicles.Templates();
        run.dummyvehicle = PoliceVehicles.Dummies(new SceneObject("End Scene Cars").Transform);
        run.DistanceCam = PoliceVehicles.Distances();
        run.HieghtCam = PoliceVehicles.Heights();
        run.Particleprefabs = CrashEffect.Template();
    }

    /// <summary>
    /// Builds one inactive level with everything under its root, so activating the root brings in
    /// the start point, robbers and scenery. It returns the parts that Build files under the
    /// level's index.
    /// </summary>
    private static (SceneObject Level, DistrictStage Stage, (SceneObject Root, Camera Camera) Intro, EndParts End) Level(
        LevelDesign design, DirectionalLight sun, Engine.UI.Image damageBar, TrafficSpawner traffic, MinimapRoute route)
    {
        // The start point, robbers' car and scenery all take their places from this one layout,
        // which keeps them on the same streets.
        var layout = DistrictLayouts.For(design.Index);
        // Indices start at 0 but names at 1, so index 0 becomes "Level 1" followed by the
        // district's name.
        var level = new SceneObject($"Level {design.Index + 1} {design.Name}", active: false);
        // Copies the reward and the time limit onto the level object; the first level gets 500
        // points and 150 seconds.
        level.AddComponent<LevelScoreAndTime>(l => { l.Levelscore = design.Score; l.leveltime = design.TimeSeconds; });

        var start = new SceneObject("Player Start", level.Transform);
        var p = layout.PlayerStart;
        // Raised 0.05 above the layout's point, so the start does not lie exactly at its height.
        // The object is not returned and can be reached only as a child of the level.
        start.Transform.SetPositionAndRotation(p.Position + new Vector3(0, 0.05f, 0), StageObjects.Yaw(p.Yaw));
        // Each level's car gets the same damage bar, as the screen has just one. The car is built
        // before the stage because the stage keeps a reference to it.
        var robbers = RobberCarBuilder.Build(level.Transform, layout.Graph, layout.RobberStart, design, damageBar);
        var stage = level.AddComponent<DistrictStage>(d =>
        {
            d.level = design.Index;
            d.sun = sun;
            d.trafficCars = design.TrafficCars;
            d.traffic = traffic;
            d.route = route;
            d.robbers = robbers;
        });
        // The intro is set around the robbers' start, whereas the end scenery gets the whole
        // layout. Both use the district's seed.
        var intro = IntroScenery.Build(level.Transform, layout.RobberStart, design.City.Seed);
        var end = EndScenery.Build(level.Transform, layout, design.City.Seed);
        return (level, stage, intro, end);
    }
}
