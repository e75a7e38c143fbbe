namespace Engine;

/// <summary>Opens a web link outside the game.</summary>
public interface ILinkOpener
{
    /// <summary>True when the link was handed over.</summary>
    bool Open(string url);
}

/// <summary>Keeps the links instead of opening them (headless host, tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}

public static class Links
{
    /// <summary>Opens an https link. STUB: contract only.</summary>
    public static bool Open(string url) => EngineRuntime.Current.Links.Open(url);
}

/// <summary>Whether the internet can be reached.</summary>
public interface IReachability
{
    bool IsInternetReachable { get; }
}

public sealed class FixedReachability : IReachability
{
    public bool IsInternetReachable { get; set; } = true;
}

public static class Network
{
    public static bool IsInternetReachable => EngineRuntime.Current.Reachability.IsInternetReachable;
}
