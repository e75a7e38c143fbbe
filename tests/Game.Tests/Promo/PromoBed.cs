using System.Text;
using System.Text.Json;
using Content.Promo;
using Engine;
using Engine.UI;
using Lumeno.SelfCrossPromo;
using ServiceEmulator;
using TestSupport;

namespace Game.Tests.Promo;

/// <summary>
/// The service emulator on a free loopback port, serving a folder the test fills, and a sandbox
/// around the game's data folder (three levels deep, so "../.." from it still lands in the
/// sandbox, where the test can see it). Launches share the data folder, like runs of one install.
/// </summary>
internal sealed class PromoBed : IDisposable
{
    public const string OwnId = "com.corvant.policechase";
    public const string CrossPromoPath = "/cross-promo.json";
    public const string MoreAppsPath = "/more-apps.json";

    public PromoBed()
    {
        Sandbox = Path.Combine(Path.GetTempPath(), "policechase-promo-" + Guid.NewGuid().ToString("N"));
        ServeRoot = Path.Combine(Sandbox, "served");
        DataPath = Path.Combine(Sandbox, "a", "b", "data");
        Directory.CreateDirectory(ServeRoot);
        Emulator = EmulatorServer.StartAsync(ServeRoot).GetAwaiter().GetResult();
        Template();
    }

    public string Sandbox { get; }
    public string ServeRoot { get; }
    public string DataPath { get; }
    public EmulatorServer Emulator { get; }
    public FaultTable Faults => Emulator.Faults;

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text));

    public void Serve(string path, byte[] bytes)
    {
        var full = Path.Combine(ServeRoot, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The remote-config template; a relative CrossPromoURL is served by the emulator.</summary>
    public void Template(string crossPromoUrl = CrossPromoPath, string crossPromoJson = "")
    {
        var url = crossPromoUrl.StartsWith('/') ? SampleFiles.BasePlaceholder + crossPromoUrl : crossPromoUrl;
        Serve("/remote-config.json", JsonSerializer.Serialize(new
        {
            version = "1",
            parameters = new Dictionary<string, string> { ["CrossPromoURL"] = url, ["CrossPromoJSON"] = crossPromoJson },
        }));
    }

    /// <summary>Serves a one-colour PNG icon and returns its address as descriptors write it.</summary>
    public string Icon(string name, string hex = "#1E4FD8")
    {
        Serve("/icons/" + name + ".png", SampleIcons.Plain(8, hex));
        return SampleFiles.BasePlaceholder + "/icons/" + name + ".png";
    }

    public static string IconPath(string name) => "/icons/" + name + ".png";

    /// <summary>A cross-promotion app object (JSON text).</summary>
    public static string App(string id, string title, string icon, string utm = "", bool badge = false) =>
        JsonSerializer.Serialize(new { title, icon, Id = id, utm, showPlayImg = badge });

    public static string CrossPromoDescriptor(int version, params string[] apps) =>
        $"{{\"Version\":{version},\"AppsAndroid\":[{string.Join(",", apps)}],\"RemoteAndroid\":{{\"v\":{version}}}}}";

    public void ServeCrossPromo(int version, params string[] apps) => Serve(CrossPromoPath, CrossPromoDescriptor(version, apps));

    /// <summary>A cross-promotion descriptor of apps "com.lumeno.app0".. with their icons served.</summary>
    public void ServeCrossPromoApps(int version, int count)
    {
        var apps = Enumerable.Range(0, count).Select(i => App(AppId(i), "App " + i, Icon("app" + i))).ToArray();
        ServeCrossPromo(version, apps);
    }

    public static string AppId(int i) => "com.lumeno.app" + i;

    public static string MoreApp(string id, string title, string icon) => JsonSerializer.Serialize(new { AppTitle = title, IconUrl = icon, Id = id });

    public static string MoreAppsDescriptor(int version, params string[] apps) =>
        $"{{\"Version\":{version},\"AppsList-Android\":[{string.Join(",", apps)}]}}";

    public void ServeMoreApps(int version, params string[] apps) => Serve(MoreAppsPath, MoreAppsDescriptor(version, apps));

    /// <summary>The text the emulator sends for a file (with its own address filled in).</summary>
    public string Sent(string path) => Encoding.UTF8.GetString(SampleFiles.Body(Path.Combine(ServeRoot, path.TrimStart('/')), Emulator.BaseUrl));

    public PromoGame Launch(Action<CrossPromoController>? configure = null, bool withController = true, Platform.Android.MemoryFigures? memory = null) =>
        new(this, configure, withController, memory);

    /// <summary>Files that are neither served nor in the data folder: there must be none.</summary>
    public string[] FilesOutsideTheDataFolder() =>
        Directory.EnumerateFiles(Sandbox, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(ServeRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                        && !f.StartsWith(DataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToArray();

    public string[] DataFiles(string prefix) =>
        Directory.Exists(DataPath)
            ? Directory.EnumerateFiles(DataPath).Select(f => Path.GetFileName(f)).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Order().ToArray()
            : Array.Empty<string>();

    public void Dispose()
    {
        Emulator.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Sandbox, recursive: true); } catch { }
    }
}

/// <summary>One run of the game against the bed's emulator, with the cross-promotion controller placed in the scene (logging on).</summary>
internal sealed class PromoGame : IDisposable
{
    private readonly PromoBed _bed;

    public PromoGame(PromoBed bed, Action<CrossPromoController>? configure, bool withController, Platform.Android.MemoryFigures? memory)
    {
        _bed = bed;
        Service = new ServiceHost(remoteUrl: bed.Emulator.Url("/remote-config.json"), dataPath: bed.DataPath, memory: memory);
        // No ad networks in these runs: the promotion only needs the controller's overlay notices.
        Preferences.SetInt(AdsProfiler.RemoveAdsKey, 1);
        // As at boot: the memory advisor has made its first reading before the promotion starts.
        _ = Corvant.Quality.MemoryAdvisor.Instance;
        Host.Step(1, 0f);
        if (withController)
            Controller = new SceneObject(nameof(CrossPromoController)).AddComponent<CrossPromoController>(c =>
            {
                c.logOn = true;
                configure?.Invoke(c);
            });
    }

    public ServiceHost Service { get; }
    public HeadlessHost Host => Service.Host;
    public CaptureLogSink Log => Service.Log;
    public CrossPromoController? Controller { get; }
    public RecordingLinkOpener Links => (RecordingLinkOpener)Host.Runtime.Links;
    public DataFolder Data => Host.Runtime.DataFolder;

    public bool Pump(Func<bool> condition, double wallSeconds = 15) => Service.Pump(condition, wallSeconds);

    /// <summary>Pumps until the log holds <paramref name="text"/>; fails the test otherwise.</summary>
    public void PumpUntilLogged(string text, double wallSeconds = 15) =>
        Assert.True(Pump(() => Log.Contains(text), wallSeconds), $"never logged \"{text}\"; log:\n{string.Join("\n", Log.Texts)}");

    /// <summary>A few more frames, for whatever would still happen (downloads in flight).</summary>
    public void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++) { Host.Step(1, 0f); Thread.Sleep(5); }
        Pump(() => Host.Runtime.Web.PendingCount == 0, 5);
        Host.Step(5, 0f);
    }

    public CrossPromoItemDisplayer AddPanel() => CrossPromoPanelBuilder.AddTo(UiBuilder.Canvas("Promo Canvas"));

    public string? CachedDescriptor => Data.ReadText(SelfCrossPromoUtils.SettingsFileName);

    public void Dispose() => Service.Dispose();
}
