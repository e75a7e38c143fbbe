namespace Soak.Soak;

/// <summary>
/// How a cycle's chase is played and left; the soak takes them in turn, cycle after cycle. A
/// chase the autopilot fails instead of completing is left by the failure panel's Home.
/// </summary>
public enum ChasePlan
{
    /// <summary>The autopilot completes the level; the panel's Next leads to the level selection, where the autopilot plays the next level; Home.</summary>
    NextLevel,
    /// <summary>The autopilot completes the level; Replay, and the autopilot plays it again; Home.</summary>
    Replay,
    /// <summary>The autopilot completes the level; Home.</summary>
    Home,
    /// <summary>Nobody drives until the time runs out; the failure panel's Try Again, and the autopilot plays the level; Home.</summary>
    TimeOutTryAgain,
    /// <summary>The autopilot completes the level; the panel's Bonus spin opens a mini-game over it; Home.</summary>
    BonusSpin,
    /// <summary>The autopilot drives; the chase is paused, resumed, paused again and left by the pause panel's Home.</summary>
    PauseHome,
    /// <summary>Nobody drives until the time runs out; the failure panel's Home.</summary>
    TimeOutHome,
}
