using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// Icon files of the promotion: read from the data folder (size-capped; a path outside the
/// folder is refused), decoded, and copied into a sprite over the whole picture.
/// </summary>
public static class PromoImages
{
    /// <summary>Sprites of promoted icons are centred and 40 pixels make one world unit.</summary>
    public const float PixelsPerUnit = 40f;
    public static readonly System.Numerics.Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>The full path of a file directly in the data folder, or null when the name is refused.</summary>
    public static string? FullPath(string? fileName) => fileName == null ? null : DataFolder.Current.Resolve(fileName);

    /// <summary>The texture in the file at <paramref name="filePath"/>, or null when it is missing, outside the data folder, too large or not an image.</summary>
    public static Texture? LoadPNG(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        var folder = DataFolder.Current;
        string relative;
        try { relative = Path.GetRelativePath(folder.Root, Path.GetFullPath(filePath)).Replace(Path.DirectorySeparatorChar, '/'); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        if (!folder.Exists(relative)) return null;
        var bytes = folder.ReadBytes(relative, PromoLimits.MaxIconBytes);
        return bytes == null ? null : IconDecoding.Decode(bytes, Path.GetFileName(relative));
    }

    /// <summary>A fresh copy of the texture (no mipmaps) as a sprite over the whole of it; null for no texture.</summary>
    public static Sprite? SpriteFromTex2d(Texture? tex)
    {
        if (tex == null || tex.IsRenderTarget) return null;
        var copy = new Texture(tex.Width, tex.Height, (byte[])tex.Pixels.Clone(), tex.Name);
        copy.MarkChanged();
        return new Sprite(copy, new Rect(0, 0, copy.Width, copy.Height), copy.Name);
    }

    /// <summary>True when the bytes decode as an image (checked before an icon is stored).</summary>
    public static bool IsImage(byte[] bytes, string name) => IconDecoding.Decode(bytes, name) != null;
}
