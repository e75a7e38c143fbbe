namespace MiniGames;

/// <summary>
/// A controlled draw: the chances of a reward table are ascending thresholds compared with a roll
/// of 0 to 99, so chances 10, 30, 100 give 11 %, 20 % and 69 %.
/// </summary>
public static class RewardChances
{
    /// <summary>The first index whose chance is at least <paramref name="roll"/>, else <paramref name="fallback"/>.</summary>
    public static int FirstAtLeast(IReadOnlyList<int> chances, int roll, int fallback)
    {
        for (int i = 0; i < chances.Count; i++)
            if (chances[i] >= roll) return i;
        return fallback;
    }
}
