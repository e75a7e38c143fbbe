using Raylib_cs;

namespace Engine;

/// <summary>Writes what the window shows as a PNG file at any path (raylib's own screenshot only writes to the working folder).</summary>
internal static class ScreenCapture
{
    /// <summary>Call after drawing, before the frame is shown.</summary>
    public static unsafe bool TrySavePng(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            byte[] png;
            try
            {
                int size = 0;
                byte* data;
                fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data == null || size <= 0)
                {
                    Log.Error("Screenshot could not be encoded as PNG");
                    return false;
                }
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
            finally { Raylib.UnloadImage(image); }
            // Whole file or nothing: a reader never sees half a picture.
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
            Log.Info($"Screenshot written to {full}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot failed: {e.Message}");
            return false;
        }
    }
}
