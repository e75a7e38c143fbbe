using System.Text;
using System.Text.Json;
using ServiceEmulator;

namespace Soak.Network;

/// <summary>
/// What the loopback server serves in the network campaigns: a Remote Config template that
/// points the cross promotion at the same server, both promotion descriptors, and their icons.
/// Addresses use the emulator's {{base}} placeholder, so the files work on any port.
/// </summary>
public static class ServedContent
{
    public const string RemoteConfigPath = "/remote-config.json";
    public const string CrossPromoPath = "/cross-promo.json";
    public const string MoreAppsPath = "/more-apps.json";
    /// <summary>A remote value the template changes, to tell fetched values from the built-in ones.</summary>
    public const string MarkerKey = "delayToShowFreq";
    public const double MarkerValue = 33;
    public const int AppCount = 3;

    public static string IconPath(int i) => $"/icons/app{i}.png";
    public static string AppId(int i) => "com.lumeno.soak" + i;
    public static string AppTitle(int i) => "Soak App " + i;

    public static IEnumerable<string> Paths =>
        new[] { RemoteConfigPath, CrossPromoPath, MoreAppsPath }.Concat(Enumerable.Range(0, AppCount).Select(IconPath));

    /// <summary>
    /// Writes every file into <paramref name="root"/>; the descriptors carry <paramref name="version"/>,
    /// the template <paramref name="templateVersion"/> (by default the same) with the same values.
    /// </summary>
    public static void Write(string root, int version, int? templateVersion = null)
    {
        string B = SampleFiles.BasePlaceholder;
        Put(root, RemoteConfigPath, JsonSerializer.Serialize(new
        {
            version = (templateVersion ?? version).ToString(System.Globalization.CultureInfo.InvariantCulture),
            parameters = new Dictionary<string, string>
            {
                ["CrossPromoURL"] = B + CrossPromoPath,
                [MarkerKey] = MarkerValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
        }));
        Put(root, CrossPromoPath, JsonSerializer.Serialize(new
        {
            Version = version,
            AppsAndroid = Enumerable.Range(0, AppCount).Select(i => new { title = AppTitle(i), icon = B + IconPath(i), Id = AppId(i), utm = "", showPlayImg = true }),
            RemoteAndroid = new { soak = version },
        }));
        Put(root, MoreAppsPath, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Version"] = version,
            ["AppsList-Android"] = Enumerable.Range(0, AppCount).Select(i => new { AppTitle = AppTitle(i), IconUrl = B + IconPath(i), Id = AppId(i) }),
        }));
        string[] colours = ["#1E4FD8", "#E53935", "#43A047"];
        for (int i = 0; i < AppCount; i++) Put(root, IconPath(i), SampleIcons.Plain(16, colours[i % colours.Length]));
    }

    private static void Put(string root, string path, string text) => Put(root, path, Encoding.UTF8.GetBytes(text));

    public static void Put(string root, string path, byte[] bytes)
    {
        var full = Path.Combine(root, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
