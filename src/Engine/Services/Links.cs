namespace Engine;

/// <summary>Opens a web link outside the game.</summary>
public interface ILinkOpener
{
    /// <summary>True when the link was handed over.</summary>
    bool Open(string url);
}

public static class Links
{
    /// <summary>Opens an https link through the runtime's opener; false when refused or it failed.</summary>
    public static bool Open(string url)
    {
        try { return EngineRuntime.Current.Links.Open(url); }
        catch (Exception e)
        {
            Log.Error($"Link {SafeUrl.Of(url)} could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Applies a policy; logs the refusal as a warning (without the link's query).</summary>
    internal static bool Permit(LinkPolicy policy, string url, out Uri? uri)
    {
        string? problem = policy.Check(url, out uri);
        if (problem == null) return true;
        Log.Warning($"Link {SafeUrl.Of(url)} refused: {problem}");
        return false;
    }
}

/// <summary>Keeps the links instead of opening them (headless host, tests), under the same policy as the real opener.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly object _gate = new();
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    public RecordingLinkOpener(LinkPolicy? policy = null) { Policy = policy ?? LinkPolicy.AnyHttpsHost; }

    public LinkPolicy Policy { get; }
    /// <summary>The links that would have been opened, as given.</summary>
    public List<string> Opened { get { lock (_gate) return _opened.ToList(); } }
    /// <summary>The links the policy refused, as given.</summary>
    public List<string> Refused { get { lock (_gate) return _refused.ToList(); } }

    public bool Open(string url)
    {
        bool allowed = Links.Permit(Policy, url, out _);
        lock (_gate) (allowed ? _opened : _refused).Add(url);
        return allowed;
    }
}
