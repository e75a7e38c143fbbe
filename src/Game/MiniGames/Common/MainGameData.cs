using Engine;

namespace MiniGames;

/// <summary>
/// The main money of the mini-games opened over the chase game: the wheel, the slot machine and
/// the treasure hunt all pay into it, so what one of them pays is the starting money of the next.
/// </summary>
public static class MainGameData
{
    public const string MoneyKey = "Earning";

    /// <summary>Reads "Earning" (0 when absent); writing it leaves the flush to the store's own writer.</summary>
    public static int Money
    {
        get => Preferences.GetInt(MoneyKey, 0);
        set => Preferences.SetInt(MoneyKey, value);
    }
}
