using Engine;
using Lumeno.SelfCrossPromo;

namespace Lumeno.MoreAppsPage;

/// <summary>Where the more-apps page keeps its descriptor and icons (named by position), and how icons become sprites.</summary>
public static class Utils
{
    public const string SettingsFileName = "Lumeno_MoreApps.json";
    public const string ImagePrefix = "MoreAppIcon_";
    public const string ImageSuffix = ".png";

    public static string GetSettingsFilePath() => Path.Combine(DataFolder.Current.Root, SettingsFileName);

    public static bool ConfigFileExists() => DataFolder.Current.Exists(SettingsFileName);

    /// <summary>The icon's name in the data folder for a position from 0; null for a negative one.</summary>
    public static string? GetImageName(int index) =>
        index >= 0 ? ImagePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ImageSuffix : null;

    public static string? GetImagePath(int index) => PromoImages.FullPath(GetImageName(index));

    public static bool ImageExists(int index) => GetImageName(index) is { } name && DataFolder.Current.Exists(name);

    public static Texture? LoadPNG(string? filePath) => PromoImages.LoadPNG(filePath);

    public static Sprite? SpriteFromTex2d(Texture? tex) => PromoImages.SpriteFromTex2d(tex);

    public static Sprite? GetSprite(int index) => SpriteFromTex2d(LoadPNG(GetImagePath(index)));

    /// <summary>The position named by an icon file name, or -1 for any other name.</summary>
    public static int PositionOf(string fileName)
    {
        if (!fileName.StartsWith(ImagePrefix, StringComparison.Ordinal) || !fileName.EndsWith(ImageSuffix, StringComparison.Ordinal)) return -1;
        var digits = fileName[ImagePrefix.Length..^ImageSuffix.Length];
        return digits.Length is > 0 and < 10 && digits.All(char.IsAsciiDigit) ? int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }
}
