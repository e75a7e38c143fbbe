using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ChaosPlayer;

/// <summary>
/// Makes writes in the data folder fail the way a device does, and undoes it:
/// <list type="bullet">
/// <item>full disk on a tmpfs of its own: a ballast file takes every free byte (writes fail with ENOSPC);</item>
/// <item>full disk by file-size limit: RLIMIT_FSIZE of 8 bytes, below any file the game writes (EFBIG), where no tmpfs can be had;</item>
/// <item>read-only on a tmpfs of its own: the mount is remounted read-only (EROFS);</item>
/// <item>read-only by permissions: the folder loses its write bits (EACCES; not enforced for root).</item>
/// </list>
/// The tmpfs forms need the player to run inside a private mount namespace where the folder is a
/// fresh tmpfs (the parent starts it under <c>unshare -rm</c>).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FolderFault
{
    private const string BallastName = ".ballast";
    private readonly string _dir;
    private readonly string _kind;
    private readonly string _via;
    private Rlimit _savedLimit;

    public FolderFault(string dir, string kind, string via)
    {
        if (kind is not ("full" or "readonly")) throw new ArgumentException($"unknown fault '{kind}'");
        if ((kind, via) is not (("full", "tmpfs") or ("full", "rlimit") or ("readonly", "tmpfs") or ("readonly", "chmod")))
            throw new ArgumentException($"fault '{kind}' cannot be made by '{via}'");
        _dir = Path.GetFullPath(dir);
        _kind = kind;
        _via = via;
    }

    public string Apply()
    {
        switch (_kind, _via)
        {
            case ("full", "tmpfs"):
                long bytes = FillDisk();
                return $"disk full: a ballast of {bytes} bytes takes the rest of the tmpfs";
            case ("full", "rlimit"):
                if (signal(SigXfsz, SigIgn) == -1) throw new InvalidOperationException("SIGXFSZ cannot be ignored");
                if (getrlimit(RlimitFsize, out _savedLimit) != 0) throw new InvalidOperationException("getrlimit failed");
                var small = new Rlimit { Current = 8, Maximum = _savedLimit.Maximum };
                if (setrlimit(RlimitFsize, ref small) != 0) throw new InvalidOperationException("setrlimit failed");
                return "disk full: no file may grow past 8 bytes";
            case ("readonly", "tmpfs"):
                Run("mount", "-o", "remount,ro", _dir);
                return "read-only: the tmpfs is remounted read-only";
            default:
                File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return "read-only: the folder has no write permission";
        }
    }

    public void Undo()
    {
        switch (_kind, _via)
        {
            case ("full", "tmpfs"):
                File.Delete(Path.Combine(_dir, BallastName));
                break;
            case ("full", "rlimit"):
                if (setrlimit(RlimitFsize, ref _savedLimit) != 0) throw new InvalidOperationException("setrlimit failed");
                break;
            case ("readonly", "tmpfs"):
                Run("mount", "-o", "remount,rw", _dir);
                break;
            default:
                File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                break;
        }
    }

    private long FillDisk()
    {
        var chunk = new byte[64 * 1024];
        long written = 0;
        using var ballast = new FileStream(Path.Combine(_dir, BallastName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        // Big chunks first, then single bytes, until not one more fits.
        foreach (int size in new[] { chunk.Length, 4096, 1 })
        {
            try
            {
                while (true)
                {
                    ballast.Write(chunk, 0, size);
                    written += size;
                }
            }
            catch (IOException) { }
        }
        return written;
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error.Trim()}");
    }

    private const int RlimitFsize = 1;
    private const int SigXfsz = 25;
    private static readonly IntPtr SigIgn = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Rlimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref Rlimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr signal(int signum, IntPtr handler);
}
