using Engine;

/// <summary>Counts launches: every start of this component adds one to "appLaunchCount".</summary>
public sealed class UseOfRemoteConfig : Component
{
    public const string LaunchCountKey = "appLaunchCount";

    public int appLaunchCount;

    protected override void Start()
    {
        int previous = Preferences.GetInt(LaunchCountKey, 0);
        appLaunchCount = previous == int.MaxValue ? previous : previous + 1;
        Preferences.SetInt(LaunchCountKey, appLaunchCount);
        Preferences.Save();
    }
}
