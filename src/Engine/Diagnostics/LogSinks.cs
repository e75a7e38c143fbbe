using System.Text;

namespace Engine;

/// <summary>Writes lines to standard error (warnings, errors) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        var text = Format(line);
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }

    internal static string Format(in LogLine line) =>
        $"{line.TimeUtc:HH:mm:ss.fff} {Tag(line.Level)} {line.Text}";

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn]",
        LogLevel.Error => "[error]",
        _ => "[info]",
    };
}

/// <summary>Appends lines to a file; the previous run's file is kept beside it as ".prev".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public string FilePath { get; }

    public FileLogSink(string filePath)
    {
        FilePath = filePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            if (File.Exists(filePath)) File.Move(filePath, filePath + ".prev", overwrite: true);
            // Flushed after each whole line in Write (an automatic flush would follow every part).
            _writer = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[error] log file {filePath} cannot be opened: {e.Message}");
            _writer = null;
        }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            // The line's parts written one by one (the same text as Format): a line logged during
            // play then makes no string of its own.
            try
            {
                Span<char> stamp = stackalloc char[16];
                if (!line.TimeUtc.TryFormat(stamp, out int n, "HH:mm:ss.fff")) { _writer.WriteLine(ConsoleLogSink.Format(line)); _writer.Flush(); return; }
                _writer.Write(stamp[..n]);
                _writer.Write(' ');
                _writer.Write(ConsoleLogSink.Tag(line.Level));
                _writer.Write(' ');
                _writer.WriteLine(line.Text);
                _writer.Flush();
            }
            catch { _writer = null; }
        }
    }

    public void Dispose()
    {
        lock (_gate) { _writer?.Dispose(); _writer = null; }
    }
}

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();

    public void Write(in LogLine line)
    {
        lock (_gate) _lines.Add(line);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text, LogLevel? level = null) =>
        Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal) && (level == null || l.Level == level));

    public int Count(string text) => Lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
