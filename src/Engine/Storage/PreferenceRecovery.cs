using System.Globalization;

namespace Engine;

/// <summary>
/// Opens the preference file at start-up. A damaged main file is set aside (renamed, never
/// deleted) and the last good copy is used; when both are bad the store starts empty. Every
/// such step is logged as an error, so nothing is lost without a trace.
/// </summary>
internal static class PreferenceRecovery
{
    /// <summary>Files larger than this are not preferences; they are set aside like damaged ones.</summary>
    internal const long MaxFileBytes = 64L * 1024 * 1024;

    internal readonly record struct Result(Dictionary<string, PreferenceValue> Values, bool RestoreMainFile);

    private enum State { Missing, Good, Bad }

    internal static Result Load(string mainPath, string backupPath)
    {
        RemoveLeftoverTempFiles(mainPath);

        var (mainState, mainValues, mainError) = Read(mainPath);
        if (mainState == State.Good) return new Result(mainValues!, false);

        if (mainState == State.Bad)
        {
            string? aside = SetAside(mainPath);
            Log.Error($"Preferences file {mainPath} is damaged ({mainError}); " +
                      (aside != null ? $"set aside as {Path.GetFileName(aside)}" : "it could not be set aside"));
        }

        var (backupState, backupValues, backupError) = Read(backupPath);
        if (backupState == State.Good)
        {
            if (mainState == State.Bad)
                Log.Error($"Preferences: using the last good copy {Path.GetFileName(backupPath)} ({backupValues!.Count} keys)");
            else
                Log.Warning($"Preferences file {mainPath} is missing; using the last good copy {Path.GetFileName(backupPath)} ({backupValues!.Count} keys)");
            return new Result(backupValues, true);
        }

        if (backupState == State.Bad)
        {
            string? aside = SetAside(backupPath);
            Log.Error($"Preferences backup {backupPath} is damaged ({backupError}); " +
                      (aside != null ? $"set aside as {Path.GetFileName(aside)}" : "it could not be set aside"));
        }
        if (mainState == State.Bad || backupState == State.Bad)
            Log.Error("Preferences: no readable copy is left; starting with empty preferences");
        return new Result(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), false);
    }

    private static (State, Dictionary<string, PreferenceValue>?, string) Read(string path)
    {
        try
        {
            if (Directory.Exists(path)) return (State.Bad, null, "it is a folder");
            if (!File.Exists(path)) return (State.Missing, null, "");
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (stream.Length > MaxFileBytes) return (State.Bad, null, $"{stream.Length} bytes is too large");
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            return PreferenceFile.TryParse(bytes, out var values, out var error)
                ? (State.Good, values, "")
                : (State.Bad, null, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (State.Bad, null, "unreadable: " + e.Message);
        }
    }

    /// <summary>Renames a bad file to "name.damaged-&lt;UTC time&gt;"; copies it if it cannot be renamed.</summary>
    private static string? SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, target);
                return target;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: {path} could not be set aside: {e.Message}; {e2.Message}");
                return null;
            }
        }
    }

    /// <summary>A write cut off by a crash leaves its temporary file; it never holds a completed save.</summary>
    private static void RemoveLeftoverTempFiles(string mainPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(mainPath)!;
            if (!Directory.Exists(folder)) return;
            string pattern = AtomicFile.TempPrefix + Path.GetFileName(mainPath) + ".*" + AtomicFile.TempSuffix;
            foreach (var file in Directory.EnumerateFiles(folder, pattern)) AtomicFile.TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless leftovers */ }
    }
}
