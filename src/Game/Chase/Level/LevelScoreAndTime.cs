using Engine;

/// <summary>What one level object pays and how long it lasts: data only, read by the level run.</summary>
public sealed class LevelScoreAndTime : Component
{
    /// <summary>Points added to "Score" when the level is completed.</summary>
    public int Levelscore;
    /// <summary>The level's time limit in seconds of scaled time.</summary>
    public float leveltime;
}
