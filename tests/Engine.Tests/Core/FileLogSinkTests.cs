/*
 * Checks that FileLogSink writes each line through to disk at once, in the format ConsoleLogSink
 * produces. One test writes lines to a temporary file and reads the whole file back after each,
 * while the sink is still open.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class FileLogSinkTests
{
    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written_in_the_console_format()
    {
        // The test never creates this folder, so the sink has to.
        var dir = Path.Combine(Path.GetTempPath(), "filelogsink-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "game.log");
        try
        {
            using var sink = new FileLogSink(path);
            var lines = new[]
            {
                new LogLine(LogLevel.Info, "Hit", new DateTime(2026, 12, 23, 9, 5, 7, 42, DateTimeKind.Utc)),
                new LogLine(LogLevel.Warning, "fillamount is  not assigned", new DateTime(2026, 12, 23, 23, 59, 59, 999, DateTimeKind.Utc)),
                new LogLine(LogLevel.Error, "", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            };
            var expected = new List<string>();
            foreach (var line in lines)
            {
                sink.Write(line);
                expected.Add(ConsoleLogSink.Format(line));
                // Read while the sink still holds the file: nothing waits in a buffer.
                using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                // The text ends in a line break, which leaves an empty last piece after the split;
                // [..^1] drops it.
                Assert.Equal(expected, reader.ReadToEnd().Split('\n')[..^1]);
            }
            // The other lines are only compared with Format itself, so one literal pins the format
            // down.
            Assert.Equal("09:05:07.042 [info] Hit", expected[0]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
