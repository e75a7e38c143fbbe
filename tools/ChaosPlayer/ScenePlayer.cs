using Content;
using Engine;

namespace ChaosPlayer;

/// <summary>
/// One thing the player does, and the only progress keys it may change while doing it; a key
/// marked with <see cref="PlayerLine.ManyWrites"/> is written more than once along the way.
/// </summary>
public sealed record PlayerAction(string Name, IReadOnlyList<string> Keys, Action Run);

/// <summary>
/// Plays the real chase screens headless with a seeded random hand: buys and browses in the
/// garage, picks levels, moves the settings sliders, goes through the loading panels, and plays
/// levels to the end by writing the keys the level run writes (the remaining time every frame,
/// then the score and the unlock step). Every action names the progress keys it may touch, so a
/// checker knows which values may be newer than the last completed write.
/// </summary>
public sealed class ScenePlayer
{
    // Written every frame of a level: after a kill it may hold any value it took on the way.
    private const string TimeTaken = "timetaken" + PlayerLine.ManyWrites;
    private const string Score = "Score";
    private const string LevelComplete = "levelComplete";
    private const string LevelNumber = "levelnumber";

    private readonly HeadlessHost _host;
    private readonly Random _rng;

    public ScenePlayer(HeadlessHost host, Random rng)
    {
        _host = host;
        _rng = rng;
    }

    public string ActiveScene => Scenes.ActiveScene.Name;

    /// <summary>Opens <paramref name="scene"/> directly (as a test or a crash-restart would) and runs its first frames.</summary>
    public void Open(string scene)
    {
        Scenes.Load(scene);
        WaitForScene(scene, 2);
    }

    /// <summary>The next action for the screen that is up.</summary>
    public PlayerAction Next() => ActiveScene switch
    {
        SceneNames.MainMenu => MenuAction(),
        SceneNames.Garage => GarageAction(),
        SceneNames.LevelSelection => LevelAction(),
        _ => new PlayerAction("leave-" + ActiveScene, [], () => Open(SceneNames.MainMenu)),
    };

    // ---------- main menu ----------

    private PlayerAction MenuAction()
    {
        var menu = SceneObject.FindComponent<Mainmenu>(includeInactive: true)!;
        switch (_rng.Next(10))
        {
            case 0: return new("settings", ["Setting", "music", "volume"], () => { menu.Setting(); Frames(1); });
            case 1:
            case 2:
                return new("music-slider", ["music"], () => { if (menu.musicSlider != null) menu.musicSlider.Value = RandomVolume(); Frames(1); });
            case 3:
            case 4:
                return new("sound-slider", ["volume"], () => { if (menu.volumeSlider != null) menu.volumeSlider.Value = RandomVolume(); Frames(1); });
            case 5: return new("control", ["Controller"], () => { menu.ControlSelection(_rng.Next(3)); Frames(1); });
            case 6: return new("close-settings", [], () => { menu.CloseSetting(); Frames(1); });
            case 7: return new("idle", [], () => Frames(_rng.Next(1, 30)));
            default:
                // Play: the loading panel fills over five seconds and opens the garage, which owns car 0 at start.
                return new("play", [ProgressKeys.JeepUnlock(0)], () =>
                {
                    menu.Play();
                    WaitForScene(SceneNames.Garage, 8);
                });
        }
    }

    // ---------- garage ----------

    private PlayerAction GarageAction()
    {
        var garage = SceneObject.FindComponent<Grage>(includeInactive: true)!;
        int shown = garage.counter;
        switch (_rng.Next(12))
        {
            case 0:
            case 1:
            case 2: return new("next", [], () => { garage.Next(); Frames(1); });
            case 3:
            case 4: return new("previous", [], () => { garage.Previous(); Frames(1); });
            case 5:
            case 6:
            case 7:
                return new("buy", [Score, ProgressKeys.JeepUnlock(shown)], () =>
                {
                    garage.Buy();
                    Frames(1);
                    if (garage.unlockpannel is { ActiveSelf: true }) garage.Ok();
                    if (garage.Insuffitientpannel is { ActiveSelf: true }) garage.latter();
                    Frames(1);
                });
            case 8: return new("back", [], () => { garage.Back(); WaitForScene(SceneNames.MainMenu, 2); });
            default:
                return new("drive", ["VehicleNo"], () =>
                {
                    if (Preferences.GetInt(ProgressKeys.JeepUnlock(garage.counter)) != 1)
                    {
                        garage.Next();
                        Frames(1);
                        return;
                    }
                    garage.play();
                    WaitForScene(SceneNames.LevelSelection, 8);
                });
        }
    }

    // ---------- level selection and the level run ----------

    private PlayerAction LevelAction()
    {
        var screen = SceneObject.FindComponent<LevelSelection>(includeInactive: true)!;
        int unlocked = Math.Clamp(Preferences.GetInt(LevelComplete, 0), 0, LevelCatalog.Count - 1);
        switch (_rng.Next(10))
        {
            case 0:
            case 1:
            case 2: return new("select", [LevelNumber], () => { screen.SelectLevel(_rng.Next(unlocked + 1)); Frames(1); });
            case 3:
            case 4:
            case 5: return CompleteLevel();
            case 6: return new("fail-level", [TimeTaken], () => RunLevel(complete: false));
            case 7:
                // Through the loading panel into the gameplay scene, the level played there, then home.
                return new("play-level", [LevelNumber, TimeTaken, Score, LevelComplete], () =>
                {
                    screen.PlayLevel(_rng.Next(unlocked + 1));
                    WaitForScene(SceneNames.Gameplay, 8);
                    RunLevel(complete: _rng.Next(3) > 0);
                    Open(SceneNames.MainMenu);
                });
            case 8: return new("back", [ProgressKeys.JeepUnlock(0)], () => { screen.back(); WaitForScene(SceneNames.Garage, 8); });
            default: return new("idle", [], () => Frames(_rng.Next(1, 30)));
        }
    }

    /// <summary>Plays the level in "levelnumber" to its end, wherever the player is.</summary>
    public PlayerAction CompleteLevel() => new("complete-level", [TimeTaken, Score, LevelComplete], () => RunLevel(complete: true));

    /// <summary>
    /// The level run's writes for the level in "levelnumber": the remaining time after every frame's
    /// decrement, then on completion the score step and the unlock step, in that order.
    /// </summary>
    private void RunLevel(bool complete)
    {
        int level = Math.Clamp(Preferences.GetInt(LevelNumber), 0, LevelCatalog.Count - 1);
        var info = LevelCatalog.All[level];
        float remaining = info.TimeSeconds;
        int frames = _rng.Next(3, 40);
        for (int i = 0; i < frames && remaining > 0; i++)
        {
            remaining -= complete ? 1f / 60f : info.TimeSeconds / frames + 0.01f;
            Preferences.SetFloat(PlayerLine.KeyName(TimeTaken), remaining);
            Frames(1);
        }
        if (!complete) return;
        Preferences.SetInt(Score, Preferences.GetInt(Score) + info.Score);
        int unlockedNow = Preferences.GetInt(LevelComplete, 0);
        if (level >= unlockedNow && level <= 6) Preferences.SetInt(LevelComplete, unlockedNow + 1);
        Frames(1);
    }

    // ---------- frames ----------

    private float RandomVolume() => MathF.Round(_rng.NextSingle(), 3);

    private void Frames(int n) => _host.Step(n);

    private void WaitForScene(string scene, double maxSeconds)
    {
        if (!_host.RunUntil(() => ActiveScene == scene, maxSeconds))
            throw new InvalidOperationException($"'{scene}' did not open within {maxSeconds} s; '{ActiveScene}' is up");
        _host.Step(2);
    }
}
