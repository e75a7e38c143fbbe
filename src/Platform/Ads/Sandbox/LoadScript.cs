namespace Platform.Ads;

/// <summary>What a load request for an ad unit ends in.</summary>
public enum LoadOutcome
{
    Fill,
    NoFill,
    Error,
}

/// <summary>
/// The scripted answer to one load: fill, no fill, or an error with code and message, after a
/// latency in real seconds (null: the sandbox's default latency).
/// </summary>
public readonly record struct LoadScript(LoadOutcome Outcome, int ErrorCode = 0, string? Message = null, double? LatencySeconds = null)
{
    public static LoadScript Fill(double? latencySeconds = null) => new(LoadOutcome.Fill, LatencySeconds: latencySeconds);

    public static LoadScript NoFill(double? latencySeconds = null) =>
        new(LoadOutcome.NoFill, LoadErrorCode.NoFill, "No fill.", latencySeconds);

    public static LoadScript Error(int code, string? message = null, double? latencySeconds = null) =>
        new(LoadOutcome.Error, code, message, latencySeconds);
}
