namespace MiniGames;

/// <summary>
/// The random draws of the mini-games (spins, pulls, step counts). Tests put a scripted one in a
/// controller's place to choose outcomes.
/// </summary>
public class MiniGameDice
{
    private readonly Random _random;

    public MiniGameDice(Random random) { _random = random; }

    /// <summary>One generator for the whole run.</summary>
    public static MiniGameDice Shared { get; } = new(new Random());

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public virtual int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
