using System.Collections.Concurrent;
using System.Diagnostics;

namespace Soak;

/// <summary>
/// A player process with its standard streams read line by line. Standard input stays open
/// (the player ends when it closes) and takes the parent's words.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();
    private readonly object _gate = new();

    private ChildProcess(ProcessStartInfo start)
    {
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_gate)
            {
                _out.Add(e.Data);
                Monitor.PulseAll(_gate);
            }
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _err.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The player's assembly, run with the same dotnet as this process.</summary>
    public static string PlayerDll => typeof(ChaosPlayer.PlaySession).Assembly.Location;

    public static ChildProcess Player(params string[] args) => Start("dotnet", [PlayerDll, .. args]);

    public static ChildProcess Start(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new ChildProcess(start);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public IReadOnlyList<string> Output
    {
        get { lock (_gate) return _out.ToArray(); }
    }

    public IReadOnlyList<string> Errors => _err.ToArray();

    /// <summary>Waits for an output line for which <paramref name="match"/> holds; false on time-out or exit.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < _out.Count; seen++) if (match(_out[seen])) return true;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                if (_process.HasExited && seen == _out.Count)
                {
                    // Let the last lines arrive before giving up.
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200));
                    for (; seen < _out.Count; seen++) if (match(_out[seen])) return true;
                    return false;
                }
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
            }
        }
    }

    public void Send(string word)
    {
        _process.StandardInput.WriteLine(word);
        _process.StandardInput.Flush();
    }

    /// <summary>SIGKILL: nothing in the player gets to run afterwards. Returns once its output has drained.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { /* already gone */ }
        _process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
