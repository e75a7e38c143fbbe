/*
 * Turns encoded image bytes into an RGBA Texture, with the cheap checks first. TryDecode tests the
 * length, lets Sniff name the format from the leading bytes and TryReadSize take the size from the
 * header, and only then has DecodeWithRaylib unpack the pixels. Refusals go through Fail, which
 * logs the reason. The methods keep no state between calls.
 */
using System.Buffers.Binary;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Decodes PNG and JPEG bytes into textures on the CPU (no window needed, any thread).
/// Bytes that are not such an image, or an image larger than <see cref="MaxDimension"/>,
/// give false and a warning; nothing throws.
/// </summary>
public static class ImageDecoder
{
    /// <summary>
    /// At this limit the RGBA pixels take 4096 * 4096 * 4 = 67,108,864 bytes, so the size
    /// arithmetic further down stays well within an int.
    /// </summary>
    public const int MaxDimension = 4096;
    public const int MaxBytes = 32 * 1024 * 1024;

    public static bool TryDecode(byte[]? bytes, out Texture? texture, string name = "image")
    {
        texture = null;
        try
        {
            if (bytes == null || bytes.Length == 0) return Fail(name, "no bytes");
            if (bytes.Length > MaxBytes) return Fail(name, $"{bytes.Length} bytes is over the {MaxBytes} byte limit");
            var kind = Sniff(bytes);
            if (kind == null) return Fail(name, "not a PNG or JPEG image");
            if (!TryReadSize(bytes, kind, out int w, out int h)) return Fail(name, $"damaged {kind} header");
            if (w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension)
                return Fail(name, $"{w}x{h} is outside 1..{MaxDimension} pixels per side");
            texture = DecodeWithRaylib(bytes, kind, name);
            // Fail returns false, so the right side runs, and logs, only when there is no texture.
            return texture != null || Fail(name, $"damaged {kind} data");
        }
        catch (Exception e)
        {
            texture = null;
            return Fail(name, e.Message);
        }
    }

    /// <summary>The whole image as a sprite.</summary>
    public static bool TryDecodeSprite(byte[]? bytes, out Sprite? sprite, string name = "image")
    {
        // TryDecode has already logged the reason on failure, so nothing more is reported here.
        sprite = TryDecode(bytes, out var t, name) ? new Sprite(t!, name: name) : null;
        return sprite != null;
    }

    private static bool Fail(string name, string why)
    {
        Log.Warning($"Image '{name}' could not be decoded: {why}");
        return false;
    }

    private static string? Sniff(byte[] b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G' && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A) return "png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return "jpeg";
        return null;
    }

    /// <summary>Reads the size from the header, so oversized images are refused before any pixels are allocated.</summary>
    private static bool TryReadSize(byte[] b, string kind, out int width, out int height)
    {
        width = height = 0;
        if (kind == "png")
        {
            // After the 8-byte signature and a 4-byte chunk length comes the name IHDR at 12, then
            // width at 16 and height at 20, so 24 bytes are needed.
            if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
            uint w = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16)), h = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(20));
            // A plain cast would turn 0xFFFFFFFF into -1; capping keeps it a huge size, which the
            // caller refuses.
            width = w > int.MaxValue ? int.MaxValue : (int)w;
            height = h > int.MaxValue ? int.MaxValue : (int)h;
            return true;
        }
        int i = 2;
        while (i + 3 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            // A marker may be preceded by extra 0xFF fill bytes, so step one byte and look again.
            if (marker == 0xFF) { i++; continue; }
            // These markers stand alone, with no length field to skip by.
            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
            // The image ends or its scan data starts here, and no frame header came first, so
            // there is no size to read.
            if (marker == 0xD9 || marker == 0xDA) return false;
            int length = (b[i + 2] << 8) | b[i + 3];
            if (length < 2) return false;
            // C4, C8 and CC lie in the frame header range but are not frame headers.
            bool isFrame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (isFrame)
            {
                if (i + 8 >= b.Length) return false;
                // The marker, length and one precision byte come first, so height is at i + 5 and
                // width at i + 7; bytes 01 E0 give 480.
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return true;
            }
            // The length counts its own two bytes but not the marker: a segment at 2 with length
            // 16 leads to 20.
            i += 2 + length;
        }
        return false;
    }

    private static unsafe Texture? DecodeWithRaylib(byte[] bytes, string kind, string name)
    {
        RaylibLog.Install();
        var image = Raylib.LoadImageFromMemory(kind == "png" ? ".png" : ".jpg", bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            // The decoder's own size is checked too, as the earlier check relied on the header
            // alone.
            if (image.Width > MaxDimension || image.Height > MaxDimension) return null;
            // The copy below counts four bytes per pixel, so grey or RGB images are converted
            // first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return null;
            var pixels = new byte[image.Width * image.Height * 4];
            // The pixels move to managed memory because the native image is freed in the finally
            // block.
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(image.Width, image.Height, pixels, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
