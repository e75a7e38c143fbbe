namespace BenchCommon;

/// <summary>Resident memory figures of a process from /proc/PID/status, in bytes.</summary>
public static class ProcessMemory
{
    /// <summary>Peak resident set size (VmHWM) of this process.</summary>
    public static long PeakResident() => Read("/proc/self/status", "VmHWM:");

    public static long Resident() => Read("/proc/self/status", "VmRSS:");

    public static long PeakResident(int pid) => Read($"/proc/{pid}/status", "VmHWM:");

    private static long Read(string file, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                var kb = line.AsSpan(key.Length).Trim();
                if (kb.EndsWith("kB")) kb = kb[..^2].Trim();
                return long.TryParse(kb, out long v) ? v * 1024 : -1;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }

    public static string MiB(long bytes) => bytes < 0 ? "n/a" : $"{bytes / (1024.0 * 1024.0):0.0} MiB";
}
