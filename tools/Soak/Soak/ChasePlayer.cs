using Content;
using Content.Autopilot;
using Engine;
using Engine.UI;

namespace Soak.Soak;

/// <summary>How a chase ended: the completion panel, the failure panel, or left from the pause panel.</summary>
public enum ChaseEnd { Completed, Failed, Left }

/// <summary>
/// Plays the gameplay scene as a player would, with the autopilot at the wheel: from the level
/// selection through the loading panel into the level run, driven to the completion or failure
/// panel (or not driven at all, until the time runs out), and left by the panels' own buttons.
/// The levels come round in turn, those driven to their end in one rotation and those left
/// unfinished (paused, or not driven) in another, so that every level is driven to its end
/// early on; a level still locked gives way to the newest unlocked one.
/// </summary>
public sealed class ChasePlayer
{
    /// <summary>Past the level's time limit: the intro, the completion sequence and a panel's ad.</summary>
    private const double EndSlackSeconds = 30;
    private readonly SoakHand _hand;
    private readonly AutopilotGamepad _pad;
    private readonly Random _rng;
    private SceneObject? _driver;
    private int _nextDriven, _nextUnfinished;

    public ChasePlayer(SoakHand hand, AutopilotGamepad pad, Random rng)
    {
        _hand = hand;
        _pad = pad;
        _rng = rng;
    }

    public ChaseTally Tally { get; } = new();

    /// <summary>One chase to the plan's end, and home to the main menu through the loading panel.</summary>
    public void Play(ChasePlan plan)
    {
        bool unfinished = plan is ChasePlan.PauseHome or ChasePlan.TimeOutHome;
        var run = Start(unfinished ? _nextUnfinished++ : _nextDriven++);
        switch (plan)
        {
            case ChasePlan.NextLevel:
                if (Drive(run) == ChaseEnd.Completed)
                {
                    Press(run.completepannel, "Next");
                    _hand.WaitForScene(SceneNames.LevelSelection, 10);
                    run = Start(_nextDriven++);
                    Drive(run);
                }
                break;
            case ChasePlan.Replay:
                if (Drive(run) == ChaseEnd.Completed)
                {
                    Press(run.completepannel, "Replay");
                    run = AwaitRun(run);
                    Drive(run);
                }
                break;
            case ChasePlan.Home:
                Drive(run);
                break;
            case ChasePlan.TimeOutTryAgain:
                if (StandStill(run) == ChaseEnd.Failed)
                {
                    Press(run.failpannel, "Restart");
                    run = AwaitRun(run);
                    Drive(run);
                }
                break;
            case ChasePlan.BonusSpin:
                if (Drive(run) == ChaseEnd.Completed)
                {
                    // The button shows only while it opens a mini-game; else an interstitial or nothing comes.
                    _hand.MiniGame(() => Press(run.completepannel, "Bonus Spin", required: false));
                }
                break;
            case ChasePlan.PauseHome:
                if (PauseAndLeave(run)) return;
                break;
            case ChasePlan.TimeOutHome:
                StandStill(run);
                break;
        }
        LeaveHome(GamePlay.instance!);
    }

    /// <summary>The level chosen on the level selection (the newest unlocked one in place of a locked one) through the loading panel.</summary>
    private GamePlay Start(int wanted)
    {
        var screen = LevelSelection.instance;
        if (!screen.IsAlive() || Scenes.ActiveScene.Name != SceneNames.LevelSelection)
            throw new InvalidOperationException($"a level was to be chosen, but '{Scenes.ActiveScene.Name}' is up");
        int unlocked = Math.Clamp(Preferences.GetInt(ProgressKeys.LevelComplete, 0), 0, LevelCatalog.Count - 1);
        int level = Math.Clamp(wanted % LevelCatalog.Count, 0, unlocked);
        Tally.Choose(level);
        screen!.PlayLevel(level);
        _hand.WaitForScene(SceneNames.Gameplay, 12);
        return AwaitRun(null);
    }

    /// <summary>The level run of a newly opened gameplay scene (a new one after Replay or Try Again).</summary>
    private GamePlay AwaitRun(GamePlay? before)
    {
        if (!_hand.Until(() => GamePlay.instance is { } r && r != before && r.IsAlive() && Scenes.ActiveScene.Name == SceneNames.Gameplay, 12))
            throw new InvalidOperationException("no level run started in the gameplay scene");
        return GamePlay.instance!;
    }

    /// <summary>The autopilot takes the wheel and drives until the completion or the failure panel shows.</summary>
    private ChaseEnd Drive(GamePlay run)
    {
        TakeWheel();
        var end = WaitForEnd(run);
        LetGo();
        Tally.End(run.LevelIndex, end, driven: true);
        return end;
    }

    /// <summary>Nobody drives: the countdown runs out and the failure panel shows.</summary>
    private ChaseEnd StandStill(GamePlay run)
    {
        var end = WaitForEnd(run);
        Tally.End(run.LevelIndex, end, driven: false);
        return end;
    }

    /// <summary>
    /// The autopilot drives a while into the chase; the pause button, a few seconds on the pause
    /// panel, Resume, more chase, the pause button again and the pause panel's Home. False when
    /// the level ended before the second pause (it is then left by its panel).
    /// </summary>
    private bool PauseAndLeave(GamePlay run)
    {
        TakeWheel();
        bool Ended() => Visible(run.completepannel) || Visible(run.failpannel);
        _hand.Until(() => run.ControllButtons is { ActiveInHierarchy: true }, 15);
        for (int pause = 0; pause < 2; pause++)
        {
            _hand.Until(Ended, 3 + _rng.NextDouble() * 10);
            if (Ended() || run.levelEnded)
            {
                var end = WaitForEnd(run);
                LetGo();
                Tally.End(run.LevelIndex, end, driven: true);
                return false;
            }
            PressPause();
            _hand.Advance(1 + _rng.NextDouble() * 2);
            if (pause == 0) Press(run.pausepannel, "Resume");
        }
        LetGo();
        Tally.End(run.LevelIndex, ChaseEnd.Left, driven: true);
        Press(run.pausepannel, "Home");
        _hand.WaitForScene(SceneNames.MainMenu, 12);
        return true;
    }

    private ChaseEnd WaitForEnd(GamePlay run)
    {
        double limit = (run.CurrentLevelData?.leveltime ?? 0) + EndSlackSeconds;
        if (!_hand.Until(() => Visible(run.completepannel) || Visible(run.failpannel), limit))
            throw new InvalidOperationException($"level {run.LevelIndex + 1}: neither the completion nor the failure panel after {limit:0} s");
        var end = Visible(run.completepannel) ? ChaseEnd.Completed : ChaseEnd.Failed;
        // The panel's interstitial (in the controller's pacing) is closed before a button is pressed.
        _hand.Advance(0.5);
        _hand.FinishShown();
        _hand.Advance(0.5);
        return end;
    }

    private void LeaveHome(GamePlay run)
    {
        var panel = Visible(run.completepannel) ? run.completepannel : Visible(run.failpannel) ? run.failpannel : null;
        if (panel == null) throw new InvalidOperationException($"level {run.LevelIndex + 1}: no panel to go home from");
        Press(panel, "Home");
        _hand.WaitForScene(SceneNames.MainMenu, 12);
    }

    // ---------- the wheel and the buttons ----------

    private void TakeWheel()
    {
        _driver = new SceneObject("Autopilot");
        _driver.AddComponent<AutopilotDriver>(d => d.pad = _pad);
    }

    /// <summary>The autopilot lets go of the controls and leaves, as a player's hands leave the pad.</summary>
    private void LetGo()
    {
        if (_driver.IsAlive()) SceneObject.Destroy(_driver!);
        _driver = null;
        _pad.Release();
        _pad.Driving = false;
    }

    /// <summary>Presses a button of a panel as Enter on it would (it must be on screen and take presses).</summary>
    private void Press(SceneObject? panel, string button, bool required = true)
    {
        var control = panel?.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == button);
        if (control == null || !control.SceneObject.ActiveInHierarchy || !control.Interactable)
        {
            if (!required) return;
            throw new InvalidOperationException($"the button '{button}' of '{panel?.Name}' is not there to press");
        }
        control.OnSubmit();
        Tally.Press(button);
        _hand.Frame();
    }

    private void PressPause()
    {
        var pause = SceneObject.FindComponents<Button>().FirstOrDefault(b => b.SceneObject.Name == "Pause" && b.SceneObject.ActiveInHierarchy)
                    ?? throw new InvalidOperationException("no pause button in the chase");
        pause.OnSubmit();
        Tally.Press("Pause");
        _hand.Frame();
    }

    private static bool Visible(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
