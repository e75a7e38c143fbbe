using System.Diagnostics;
using System.Runtime;

namespace ChaseBench;

/// <summary>
/// Waits, in real time, for the runtime's JIT to go quiet. On the manual clock a level's 10 s of
/// chase take a fraction of a second of real time, less than the runtime's call-counting delay
/// and its background recompiles, so primed code may still run at a lower tier when timing starts.
/// </summary>
internal static class TieringWait
{
    /// <summary>Methods compiled so far by every thread (the background tier-up compiles included).</summary>
    public static long Compiled => JitInfo.GetCompiledMethodCount(currentThread: false);

    /// <summary>
    /// Returns once no method has been compiled for <paramref name="quiet"/> (or after
    /// <paramref name="most"/>); gives the methods compiled while waiting.
    /// </summary>
    public static long UntilQuiet(TimeSpan quiet, TimeSpan most)
    {
        var clock = Stopwatch.StartNew();
        long start = Compiled, last = start;
        var quietSince = TimeSpan.Zero;
        while (clock.Elapsed < most)
        {
            Thread.Sleep(25);
            long now = Compiled;
            if (now != last) { last = now; quietSince = clock.Elapsed; }
            else if (clock.Elapsed - quietSince >= quiet) break;
        }
        return last - start;
    }
}
