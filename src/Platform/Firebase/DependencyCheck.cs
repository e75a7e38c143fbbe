using Engine;

namespace Platform.Firebase;

/// <summary>Outcome of the check of what the Firebase services need on this machine.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The data folder, where the services keep their state, cannot be written.</summary>
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The services' start-up check: on a desktop they need a writable data folder.</summary>
public static class FirebaseDependencies
{
    private const string ProbeName = ".firebase-probe";

    /// <summary>Checks (and where possible fixes) the dependencies in the background.</summary>
    public static Task<DependencyStatus> CheckAndFixAsync()
    {
        // Read the folder on the caller's thread: the runtime belongs to the main thread.
        var folder = DataFolder.Current;
        return Task.Run(() => Check(folder));
    }

    internal static DependencyStatus Check(DataFolder folder)
    {
        try
        {
            Directory.CreateDirectory(folder.Root);
            var probe = Path.Combine(folder.Root, ProbeName);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Firebase: the data folder cannot be written ({e.Message})");
            return DependencyStatus.UnavailableMissing;
        }
        catch (Exception e)
        {
            Log.Warning($"Firebase: dependency check failed ({e.Message})");
            return DependencyStatus.UnavailableOther;
        }
    }
}
