namespace BenchCommon;

/// <summary>Resident memory figures of a process from /proc/PID/status, in bytes.</summary>
public static class ProcessMemory
{
    /// <summary>Peak resident set size (VmHWM) of this process.</summary>
    public static long PeakResident() => Read("/proc/self/status", "VmHWM:");

    public static long Resident() => Read("/proc/self/status", "VmRSS:");

    /// <summary>Starts this process's peak (VmHWM) afresh from what is resident now; false where the kernel does not allow it.</summary>
    public static bool ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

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
