using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whole-file replacement that a crash or power cut cannot leave half done: the new bytes go
/// to a temporary file in the same folder, reach the disk (fsync), and are then renamed over
/// the old file, so a reader sees either the old or the new contents, never a mix.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Prefix and suffix of the temporary files; folder listings hide them.</summary>
    internal const string TempPrefix = ".~";
    internal const string TempSuffix = ".tmp";

    /// <summary>A temporary name beside <paramref name="path"/>, unique to this write.</summary>
    internal static string UniqueTempPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!,
            TempPrefix + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);

    internal static bool IsTempName(string fileName) =>
        fileName.StartsWith(TempPrefix, StringComparison.Ordinal) && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="tempPath"/>, flushes it to disk and
    /// renames it over <paramref name="path"/>. When <paramref name="backupPath"/> is given and
    /// the old file exists, the old file becomes the backup first. Throws on failure, after
    /// putting the old file back in place and removing the temporary file.
    /// </summary>
    internal static void Replace(string path, ReadOnlySpan<byte> bytes, string tempPath, string? backupPath = null)
    {
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            bool movedToBackup = false;
            if (backupPath != null && File.Exists(path))
            {
                File.Move(path, backupPath, overwrite: true);
                movedToBackup = true;
            }
            try
            {
                File.Move(tempPath, path, overwrite: true);
            }
            catch when (movedToBackup)
            {
                // Put the old file back so the main name never stays empty because of us.
                try { File.Copy(backupPath!, path, overwrite: false); } catch { /* the backup still holds it */ }
                throw;
            }
            SyncDirectory(Path.GetDirectoryName(path)!);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    internal static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch { /* best effort */ }
    }

    /// <summary>Makes the renames in a folder durable; a no-op where the OS offers no way.</summary>
    internal static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = NativeMethods.open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { NativeMethods.fsync(fd); }
            finally { NativeMethods.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename is still atomic, only its durability is left to the OS.
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
