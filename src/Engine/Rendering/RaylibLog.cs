using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>Sends raylib's own messages to the engine log: warnings and errors always, information on request.</summary>
internal static class RaylibLog
{
    private static int _installed;
    private static volatile bool _verbose;

    /// <summary>Installs the bridge once per process; <paramref name="verbose"/> also passes information lines.</summary>
    public static unsafe void Install(bool verbose = false)
    {
        _verbose |= verbose;
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var kind = (TraceLogLevel)level;
            if (kind < TraceLogLevel.Warning && !_verbose) return;
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // A few accented capitals rise above the line at small sizes; raylib warns, nothing is wrong.
            if (kind == TraceLogLevel.Warning && message.StartsWith("FONT: Character", StringComparison.Ordinal) && !_verbose) return;
            if (kind >= TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (kind == TraceLogLevel.Warning) Log.Warning("raylib: " + message);
            else Log.Info("raylib: " + message);
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }
}
