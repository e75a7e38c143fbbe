using Engine;

namespace Platform.Android;

/// <summary>The game's activity as the plug-in sees it: the handle its calls are given.</summary>
public sealed class Activity
{
    internal Activity(string packageName) { PackageName = packageName; }
    public string PackageName { get; }
    public override string ToString() => $"Activity {PackageName}";
}

/// <summary>Holds the current activity (one per running game).</summary>
public static class ActivityHolder
{
    private static Activity? _current;

    static ActivityHolder()
    {
        EngineRuntime.RegisterStaticReset(() => _current = null);
    }

    public static Activity CurrentActivity => _current ??= new Activity(Application.Identifier);
}
