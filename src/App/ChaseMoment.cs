using Content;
using Engine;

namespace App;

/// <summary>A point of a chase that --moment brings about as soon as the intro is over, for screenshots and for looking at one screen.</summary>
public enum ChaseMomentKind { Signal, Complete, Fail, Pause }

/// <summary>
/// Brings a chase to a chosen moment once its intro has played: the robbers run a red light
/// (the signal scene), the third ram lands (the completion sequence), or the clock runs out
/// (the failure), or the player pauses. Each goes through the level run's own routines.
/// </summary>
public sealed class ChaseMoment : Component
{
    public const float IntroSeconds = GamePlay.IntroScenerySeconds + GamePlay.InstructionSeconds + GamePlay.RobberCloseUpSeconds;

    public ChaseMomentKind kind;
    private bool _done;
    private double _startedAt;

    /// <summary>What --level and --moment ask for, once the runtime exists and before the first scene opens.</summary>
    public static void Prepare(CommandLine cl)
    {
        if (cl.Level is int level) Preferences.SetInt(ProgressKeys.LevelNumber, level);
        if (cl.Moment is ChaseMomentKind kind) OnEveryChase(kind);
    }

    public static void OnEveryChase(ChaseMomentKind kind)
    {
        Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != SceneNames.Gameplay) return;
            new SceneObject("Chase Moment").AddComponent<ChaseMoment>(m => m.kind = kind);
        };
    }

    protected override void Start() => _startedAt = Time.TimeSinceStart;

    protected override void Update()
    {
        if (_done || Time.TimeSinceStart - _startedAt < IntroSeconds + 0.2f) return;
        var run = GamePlay.instance;
        var police = run?.currentvehicle?.GetComponent<Detection>();
        if (run == null || police == null || run.levelEnded) return;
        _done = true;
        Log.Info($"Chase moment: {kind}");
        switch (kind)
        {
            case ChaseMomentKind.Signal:
                run.StartRoutine(run.Signal());
                break;
            case ChaseMomentKind.Complete:
                // As the third counted ram does: the bar all but empty, both cars held, the completion on the police car.
                var robbers = RobberCar.instance;
                for (int i = 0; i < Detection.HitsToWin; i++) robbers?.Fillamount();
                police.counter = Detection.HitsToWin;
                police.StartRoutine(run.LevelComplete());
                Freeze(police.SceneObject);
                if (robbers != null) Freeze(robbers.SceneObject);
                break;
            case ChaseMomentKind.Fail:
                run.timevalue = 0.01f;
                break;
            case ChaseMomentKind.Pause:
                run.Pausegame();
                break;
        }
    }

    private static void Freeze(SceneObject car)
    {
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}
