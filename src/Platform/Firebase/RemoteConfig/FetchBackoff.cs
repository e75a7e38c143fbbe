using System.Text.Json;

namespace Platform.Firebase;

/// <summary>
/// Throttling of fetches. A "too many requests" answer throttles at once; server errors throttle
/// after <see cref="ServerErrorsBeforeThrottle"/> in a row. Each throttle doubles the wait, from
/// one minute up to four hours; a successful fetch clears it. Kept on disk so a restart does not
/// lift a throttle.
/// </summary>
internal sealed class FetchBackoff
{
    public const int ServerErrorsBeforeThrottle = 3;
    public static readonly TimeSpan BaseDelay = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan MaxDelay = TimeSpan.FromHours(4);

    public DateTime ThrottleEndUtc { get; set; } = DateTime.MinValue;
    public int Level { get; set; }
    public int ServerErrors { get; set; }

    public bool IsThrottled(DateTime nowUtc) => nowUtc < ThrottleEndUtc;

    public void OnSuccess()
    {
        Level = 0;
        ServerErrors = 0;
    }

    public void OnTooManyRequests(DateTime nowUtc, TimeSpan? retryAfter)
    {
        ServerErrors = 0;
        Throttle(nowUtc, retryAfter);
    }

    /// <summary>Counts a server error; true when it starts a throttle.</summary>
    public bool OnServerError(DateTime nowUtc)
    {
        if (++ServerErrors < ServerErrorsBeforeThrottle) return false;
        ServerErrors = 0;
        Throttle(nowUtc, null);
        return true;
    }

    private void Throttle(DateTime nowUtc, TimeSpan? retryAfter)
    {
        Level = Math.Min(Level + 1, 30);
        double seconds = Math.Min(BaseDelay.TotalSeconds * Math.Pow(2, Level - 1), MaxDelay.TotalSeconds);
        var delay = TimeSpan.FromSeconds(seconds);
        if (retryAfter is { } r && r > delay) delay = r < MaxDelay ? r : MaxDelay;
        ThrottleEndUtc = nowUtc + delay;
    }

    private sealed record Stored(DateTime ThrottleEndUtc, int Level, int ServerErrors);

    public string ToJson() => JsonSerializer.Serialize(new Stored(ThrottleEndUtc, Level, ServerErrors));

    public static FetchBackoff FromJson(string json)
    {
        var s = JsonSerializer.Deserialize<Stored>(json) ?? throw new JsonException("empty");
        return new FetchBackoff
        {
            ThrottleEndUtc = DateTime.SpecifyKind(s.ThrottleEndUtc, DateTimeKind.Utc),
            Level = Math.Clamp(s.Level, 0, 30),
            ServerErrors = Math.Clamp(s.ServerErrors, 0, ServerErrorsBeforeThrottle),
        };
    }
}
