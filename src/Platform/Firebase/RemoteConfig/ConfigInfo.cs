namespace Platform.Firebase;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the last fetch did. Times are local; <see cref="DateTime.MinValue"/> when unset.</summary>
public readonly record struct ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);

/// <summary>A fetch that did not succeed; the task of the fetch fails with it.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(FetchFailureReason reason, string message) : base(message) { Reason = reason; }
    public FetchFailureReason Reason { get; }
}

/// <summary>The keys whose values changed in the background since the last fetch.</summary>
public sealed class ConfigUpdate
{
    public ConfigUpdate(IReadOnlyCollection<string> updatedKeys) { UpdatedKeys = updatedKeys; }
    public IReadOnlyCollection<string> UpdatedKeys { get; }
}
