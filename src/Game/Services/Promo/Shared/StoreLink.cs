using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// Store pages of promoted apps. The address is always https on <see cref="StoreWebHost"/>
/// (a setting), the details path, then the id and the descriptor's extra text with no
/// separator added. The id must be a plain store id and the finished address must still point
/// at the store host; anything else is refused and logged. Allowed links are handed to the
/// engine's link opener (one argument to the OS, no shell).
/// </summary>
public static class StoreLink
{
    public const string DefaultStoreWebHost = "play.google.com";
    public const string DetailsPath = "/store/apps/details?id=";

    static StoreLink()
    {
        EngineRuntime.RegisterStaticReset(() => StoreWebHost = DefaultStoreWebHost);
    }

    /// <summary>The store's web host; links to any other host are never opened.</summary>
    public static string StoreWebHost { get; set; } = DefaultStoreWebHost;

    /// <summary>The store address of app <paramref name="id"/> with <paramref name="utm"/> appended, or null (with the reason) when it may not be opened.</summary>
    public static string? For(string? id, string? utm, out string problem)
    {
        problem = "";
        if (StoreId.Problem(id) is { } idProblem)
        {
            problem = $"the id {StoreId.ForLog(id)} {idProblem}";
            return null;
        }
        string url = "https://" + StoreWebHost + DetailsPath + id + (utm ?? "");
        if (new LinkPolicy(StoreWebHost).Check(url, out var uri) is { } linkProblem)
        {
            problem = linkProblem;
            return null;
        }
        return uri!.AbsoluteUri;
    }

    /// <summary>An action that opens the store page; a refused link is logged with <paramref name="logPrefix"/> and opens nothing.</summary>
    public static Action OpenAction(string? id, string? utm, string logPrefix) => () =>
    {
        var url = For(id, utm, out var problem);
        if (url == null)
        {
            Log.Warning(logPrefix + "store link not opened: " + problem);
            return;
        }
        Links.Open(url);
    };
}
