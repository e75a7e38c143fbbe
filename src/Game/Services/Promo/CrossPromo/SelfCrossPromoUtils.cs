using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>Where the cross promotion keeps its descriptor and icons, and how icons become sprites.</summary>
public static class SelfCrossPromoUtils
{
    public const string SettingsFileName = "Lumeno_SelfCrossPromo.json";
    public const string ImagePrefix = "SelfCrossPromo_";
    public const string ImageSuffix = ".png";

    /// <summary>The cached descriptor's full path.</summary>
    public static string GetSettingsFilePath() => Path.Combine(DataFolder.Current.Root, SettingsFileName);

    public static bool ConfigFileExists() => DataFolder.Current.Exists(SettingsFileName);

    /// <summary>The icon's name in the data folder, or null when <paramref name="id"/> is not a plain store id.</summary>
    public static string? GetImageName(string? id) => StoreId.IsValid(id) ? ImagePrefix + id + ImageSuffix : null;

    /// <summary>The icon's full path, or null when <paramref name="id"/> is not a plain store id.</summary>
    public static string? GetImagePath(string? id) => PromoImages.FullPath(GetImageName(id));

    public static bool ImageExists(string? id) => GetImageName(id) is { } name && DataFolder.Current.Exists(name);

    public static Texture? LoadPNG(string? filePath) => PromoImages.LoadPNG(filePath);

    public static Sprite? SpriteFromTex2d(Texture? tex) => PromoImages.SpriteFromTex2d(tex);

    public static Sprite? GetSprite(string? id) => SpriteFromTex2d(LoadPNG(GetImagePath(id)));
}
