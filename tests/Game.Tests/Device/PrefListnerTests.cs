/*
 * Covers the preference marker, the scene and wait-time reports to the watchdog, and the small
 * utilities for links, connectivity and toasts. Adding UseOfPrefListner to an object sets the
 * first three going: it marks the store at once, passes on loaded scenes, and sends the wait time
 * after a scaled second. The tests then read the results back from AppPreferences, from the
 * watchdog of the current activity, or from the recording services of the ServiceHost.
 */
using Corvant;
using Engine;
using Platform.Android;
using TestSupport;

namespace Game.Tests.Device;

public class PrefListnerTests
{
    /// <summary>
    /// Looked up at each use, so it follows whichever activity is current at that moment.
    /// </summary>
    private static PlinthInitializer Watchdog => PlinthInitializer.GetInstance(ActivityHolder.CurrentActivity);

    [Fact]
    public void The_first_run_marks_the_plug_in_store_and_later_runs_write_nothing()
    {
        // Both hosts share this folder, so the second acts as a later run over the same store; the
        // GUID keeps separate test runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "policechase-pref-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new ServiceHost(dataPath: dir))
            {
                new SceneObject("Watch").AddComponent<UseOfPrefListner>();
                Assert.Equal(1, AppPreferences.GetInt(PrefListner.SavedStatisticsKey));
            }
            var file = Path.Combine(dir, PluginPreferences.FileName);
            var old = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Backdates the file so that even a rewrite with identical content would show as a
            // newer time. The first host has to be disposed before this.
            File.SetLastWriteTimeUtc(file, old);
            using (var h = new ServiceHost(dataPath: dir))
            {
                new SceneObject("Watch").AddComponent<UseOfPrefListner>();
                Assert.Equal(1, AppPreferences.GetInt(PrefListner.SavedStatisticsKey));
                Assert.Equal(old, File.GetLastWriteTimeUtc(file));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_loaded_scene_is_told_to_the_watchdog_with_no_level()
    {
        var scenes = new SceneRegistry()
            .Register("MainMenu", _ => new SceneObject("Watch").AddComponent<UseOfPrefListner>())
            .Register("Grage", _ => { });
        using var h = new ServiceHost(scenes: scenes);
        h.Host.LoadScene("MainMenu");
        h.Host.Step();
        Assert.Equal("MainMenu", Watchdog.LastScene);
        h.Host.LoadScene("Grage");
        // Checked without a step in between: the scene is reported during the load itself. The
        // component came from MainMenu, so it also has to outlive that scene.
        Assert.Equal(("Grage", "-2", "-2"), (Watchdog.LastScene, Watchdog.LastLevel, Watchdog.LastUnlocked));
        Assert.NotNull(SceneObject.FindComponent<UseOfPrefListner>()); // kept across the change
    }

    [Fact]
    public void The_wait_time_goes_to_the_watchdog_after_one_second_of_scaled_time()
    {
        using var h = new ServiceHost();
        new SceneObject("Watch").AddComponent<UseOfPrefListner>();
        Assert.Same(ActivityHolder.CurrentActivity, Watchdog.Handler);
        // Five real seconds at scale 0 add no scaled time, so the wait time stays unsent; 1.1
        // seconds at scale 1 then pass the mark.
        Time.Scale = 0;
        h.Host.AdvanceRealTime(5);
        Assert.Equal(0, Watchdog.WaitTimeMs);
        Time.Scale = 1;
        h.Host.AdvanceRealTime(1.1);
        Assert.Equal(UseOfPrefListner.WaitTimeMs, Watchdog.WaitTimeMs);
    }

    [Fact]
    public void Statistics_off_android_name_the_platform()
    {
        using var h = new ServiceHost();
        Assert.Equal("_Linux", PrefListner.GetStatistics());
    }

    [Fact]
    public void Utilities_open_only_https_links_and_report_connectivity()
    {
        using var h = new ServiceHost();
        var links = (RecordingLinkOpener)h.Host.Runtime.Links;
        Utilties.OpenLinkInPlayStore("https://play.google.com/store/apps/details?id=com.corvant.policechase");
        Utilties.OpenLinkInPlayStore("javascript:alert(1)");
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.corvant.policechase" }, links.Opened);
        Assert.True(h.Log.Contains("is not an https link", LogLevel.Warning));

        ((FixedReachability)h.Host.Runtime.Reachability).IsInternetReachable = false;
        Assert.False(Utilties.IsConnected());
        Assert.False(Utilties.IsNetworkAvailable());
        Utilties.ShowToast("Saved");
        Assert.Equal("Saved", ToastOverlay.Current.CurrentText);
    }
}
