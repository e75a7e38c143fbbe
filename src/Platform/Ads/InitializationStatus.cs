namespace Platform.Ads;

/// <summary>Whether a mediation adapter finished starting.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>The start-up outcome of one mediation adapter.</summary>
public sealed class AdapterStatus
{
    public AdapterStatus(AdapterState state, string description, int latencyMillis)
    {
        InitializationState = state; Description = description; Latency = latencyMillis;
    }

    public AdapterState InitializationState { get; }
    public string Description { get; }
    /// <summary>Milliseconds the adapter took to start.</summary>
    public int Latency { get; }
}

/// <summary>Handed to the initialisation callback: the state of every mediation adapter by class name.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _adapters;

    internal InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
    {
        _adapters = new Dictionary<string, AdapterStatus>(adapters);
    }

    /// <summary>A copy of the map from adapter class name to its status.</summary>
    public Dictionary<string, AdapterStatus> GetAdapterStatusMap() => new(_adapters);

    public AdapterStatus? GetAdapterStatusForClassName(string className) =>
        _adapters.TryGetValue(className, out var s) ? s : null;
}
