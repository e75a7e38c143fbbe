namespace MiniGames;

/// <summary>Credits to a wallet total.</summary>
public static class Wallet
{
    /// <summary>
    /// <paramref name="total"/> plus <paramref name="amount"/> × <paramref name="multiplier"/>, held
    /// at the limits of a 32-bit total: a long run of doubled prizes must not wrap a wallet negative.
    /// </summary>
    public static int Credit(int total, int amount, int multiplier = 1)
    {
        long sum = total + (long)amount * multiplier;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
