/*
 * Turns the bytes of a PNG icon into an engine texture, or into a logged reason why not. TryDecode
 * wraps the private Decode, which walks the chunks, checks each with Crc32 and gathers the
 * compressed pixel data into one stream. Decode then inflates exactly the number of bytes the
 * header implies, Unfilter restores the rows, and ToRgba expands them to four bytes per pixel. The
 * order matters: the header sets all later buffer sizes. Calls share only read-only tables.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// A small PNG reader for icons: non-interlaced images of every colour type at 8 bits per
/// channel (palette images also at 1, 2 and 4 bits, 16-bit channels keep their high byte),
/// with chunk checksums verified and the size bounded before any pixels are allocated.
/// Anything else gives false and a warning; nothing throws.
/// </summary>
public sealed class PngIconDecoder : IIconDecoder
{
    /// <summary>
    /// This bound also keeps the int arithmetic below from overflowing: at 2048 pixels of 64 bits a
    /// row is 16384 bytes, so the rows take at most 33,554,432 bytes.
    /// </summary>
    public const int MaxDimension = 2048;
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    public bool TryDecode(byte[]? bytes, out Texture? texture, string name)
    {
        texture = null;
        string? problem;
        // Decode returns null for success and otherwise the reason, so the two failure routes, a
        // returned reason and a caught exception, end in the same warning.
        try { problem = Decode(bytes, name, out texture); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            problem = "damaged PNG data (" + e.Message + ")";
        }
        if (problem == null) return true;
        texture = null;
        Log.Warning($"Image '{name}' could not be decoded: {problem}");
        return false;
    }

    private sealed record Header(int Width, int Height, int BitDepth, int ColorType);

    private static string? Decode(byte[]? bytes, string name, out Texture? texture)
    {
        texture = null;
        if (bytes == null || bytes.Length == 0) return "no bytes";
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature))
            return bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF
                ? "JPEG images need the engine's image decoder"
                : "not a PNG image";

        Header? header = null;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool ended = false;
        int pos = 8;
        // A chunk takes at least 12 bytes: length, type and checksum, 4 each. A shorter tail ends
        // the loop, and without an IEND chunk the image is then refused as incomplete.
        while (pos + 12 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // The sum is made in long because a length of 2147483647 would wrap an int to a
            // negative number and pass. A length with its top bit set reads as negative and is
            // refused first.
            if (length < 0 || pos + 12 + (long)length > bytes.Length) return "a chunk runs past the end of the data";
            var type = bytes.AsSpan(pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            // The checksum covers the type and the data but not the length field, hence the start
            // at pos + 4.
            if (Crc32.Of(bytes.AsSpan(pos + 4, 4 + length)) != crc) return "a chunk's checksum is wrong";
            pos += 12 + length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) return "damaged header";
                // The sides are unsigned in the file; clamping before the cast keeps a huge value
                // positive, so the range check reports it as too large.
                header = new Header((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue),
                    (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue), data[8], data[9]);
                if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxDimension || header.Height > MaxDimension)
                    return $"{header.Width}x{header.Height} is outside 1..{MaxDimension} pixels per side";
                if (data[10] != 0 || data[11] != 0) return "unknown compression or filter method";
                if (data[12] != 0) return "interlaced PNG images are not read";
                if (Channels(header.ColorType) == 0) return $"unknown colour type {header.ColorType}";
                bool depthOk = header.ColorType == 3 ? header.BitDepth is 1 or 2 or 4 or 8 : header.BitDepth is 8 or 16;
                if (!depthOk) return $"{header.BitDepth}-bit samples of colour type {header.ColorType} are not read";
            }
            else if (header == null) return "the header does not come first";
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
        }
        if (header == null || !ended) return "the image is incomplete";
        if (header.ColorType == 3 && (palette == null || palette.Length % 3 != 0)) return "the palette is missing";

        int bitsPerPixel = Channels(header.ColorType) * header.BitDepth;
        // Rows start on a whole byte, so the bits are rounded up: 10 pixels at 1 bit give (10 + 7)
        // / 8 = 2 bytes.
        int stride = (header.Width * bitsPerPixel + 7) / 8;
        // The distance in bytes to the left neighbour used by the row filters; pixels smaller than
        // a byte use 1.
        int pixelBytes = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(long)(stride + 1) * header.Height];
        // Writing left the position at the end; without the rewind nothing would be inflated.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so the loop continues until the
                // buffer is full. Anything the stream holds beyond that is not read.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return "the pixel data is cut short";
                read += n;
            }
        }

        var rows = Unfilter(raw, stride, header.Height, pixelBytes);
        if (rows == null) return "unknown row filter";
        texture = new Texture(header.Width, header.Height, ToRgba(rows, stride, header, palette, paletteAlpha), name);
        return null;
    }

    private static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

    /// <summary>
    /// Works top to bottom and left to right, because each byte is predicted from already restored
    /// neighbours: a to the left, b above, c above left. Neighbours outside the image count as 0.
    /// </summary>
    private static byte[]? Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            if (filter > 4) return null;
            int src = y * (stride + 1) + 1, dst = y * stride, up = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? rows[dst + x - bpp] : 0;
                int b = y > 0 ? rows[up + x] : 0;
                int c = x >= bpp && y > 0 ? rows[up + x - bpp] : 0;
                int v = raw[src + x];
                // The casts wrap modulo 256 as the format requires: 200 + 100 gives 44. The
                // average is taken on the full int sum first, so 200 and 100 average to 150.
                rows[dst + x] = filter switch
                {
                    0 => (byte)v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + ((a + b) >> 1)),
                    _ => (byte)(v + Paeth(a, b, c)),
                };
            }
        }
        return rows;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 100, 110 and 90 the estimate is 120, the
    /// distances are 20, 10 and 30, and b wins. Ties must go to a, then b, to match the encoder.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] rows, int stride, Header h, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[h.Width * h.Height * 4];
        int step = h.BitDepth == 16 ? 2 : 1; // 16-bit samples: the high byte comes first
        for (int y = 0; y < h.Height; y++)
        {
            int row = y * stride;
            for (int x = 0; x < h.Width; x++)
            {
                int o = (y * h.Width + x) * 4;
                byte r, g, b, a = 255;
                switch (h.ColorType)
                {
                    case 0: r = g = b = rows[row + x * step]; break;
                    case 2: { int i = row + x * 3 * step; r = rows[i]; g = rows[i + step]; b = rows[i + 2 * step]; break; }
                    case 4: { int i = row + x * 2 * step; r = g = b = rows[i]; a = rows[i + step]; break; }
                    case 6: { int i = row + x * 4 * step; r = rows[i]; g = rows[i + step]; b = rows[i + 2 * step]; a = rows[i + 3 * step]; break; }
                    default:
                    {
                        int bit = x * h.BitDepth;
                        // The leftmost pixel sits in the highest bits. At 2 bits, pixel 5 starts
                        // at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4, masked with 3.
                        int index = (rows[row + bit / 8] >> (8 - h.BitDepth - bit % 8)) & ((1 << h.BitDepth) - 1);
                        // An index beyond the palette becomes black instead of failing the image.
                        if (index * 3 + 2 < palette!.Length) { r = palette[index * 3]; g = palette[index * 3 + 1]; b = palette[index * 3 + 2]; }
                        else r = g = b = 0;
                        // The alpha list may be shorter than the palette; entries past its end
                        // stay opaque.
                        if (paletteAlpha != null && index < paletteAlpha.Length) a = paletteAlpha[index];
                        break;
                    }
                }
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
            }
        }
        return rgba;
    }
}

/// <summary>The CRC-32 of PNG chunks (and zlib's), table-driven.</summary>
public static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight single-bit steps, lowest bit first, so that Of
            // needs only one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        // The register starts with all bits set and is inverted at the end, so empty input gives
        // 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
