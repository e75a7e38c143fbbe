using MiniGames;

namespace ClawMachine;

/// <summary>
/// Integer draws between two bounds, the first included and the second left out. Bounds given
/// the wrong way round still draw between them: (-1, -4) gives -1, -2 or -3, so a throw that is
/// meant to point down keeps pointing down.
/// </summary>
internal static class RangeDraw
{
    public static int Between(MiniGameDice dice, int first, int second)
    {
        if (second >= first) return dice.Range(first, second);
        return dice.Range(second + 1, first + 1);
    }
}
