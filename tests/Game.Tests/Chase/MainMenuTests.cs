/*
 * Exercises the main menu through real clicks and keys: volumes and driving input, links, exit
 * question, keyboard focus and start-up services. Most checks compare the Mainmenu component's
 * panels and sliders with what Preferences holds afterwards. Volumes depend on two things, the
 * stored "music" and "volume" values and whether settings were ever opened, so several tests
 * differ only in which of these exist before the scene loads. TrackPoint turns a slider value into
 * a pointer position, and IsInside tells whether the focus lies in a given panel.
 */
using System.Numerics;
using Content.Audio;
using Engine;
using Engine.UI;

namespace Game.Tests.Chase;

/// <summary>The main menu's settings, outside links and keyboard habits.</summary>
public sealed class MainMenuTests
{
    [Fact]
    public void Opening_settings_stores_the_flag_and_the_slider_positions_when_none_are_stored()
    {
        using var run = new ChaseRun();
        run.Open("MainMenu");
        run.Click(run.Button("Settings"));

        Assert.True(ChaseRun.The<Mainmenu>().Settingpannel!.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt("Setting"));
        // Without these the next screens would apply 0 and play silently.
        Assert.Equal(GameSounds.DefaultMusicVolume, Preferences.GetFloat("music"));
        Assert.Equal(GameSounds.DefaultClickVolume, Preferences.GetFloat("volume"));
    }

    [Fact]
    public void Opening_settings_keeps_volumes_already_stored()
    {
        using var run = new ChaseRun();
        Preferences.SetFloat("music", 0.25f);
        // Zero is a valid stored choice, so the menu has to tell a muted volume from a missing
        // one.
        Preferences.SetFloat("volume", 0f);
        run.Open("MainMenu");
        run.Click(run.Button("Settings"));
        Assert.Equal(0.25f, Preferences.GetFloat("music"));
        Assert.Equal(0f, Preferences.GetFloat("volume"));
    }

    [Fact]
    public void Slider_positions_survive_a_restart_and_reach_the_other_screens()
    {
        // Both runs share this folder, and the new Guid keeps it apart from that of any other test
        // run.
        string data = Path.Combine(Path.GetTempPath(), "chase-sliders-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new ChaseRun(data))
            {
                run.Open("MainMenu");
                var menu = ChaseRun.The<Mainmenu>();
                run.Click(run.Button("Settings"));
                // The tap lands at 30% of the track and goes through screen coordinates, so the
                // results are compared with a tolerance of 0.01.
                run.Tap(TrackPoint(menu.musicSlider!, 0.3f));
                run.Tap(TrackPoint(menu.volumeSlider!, 0.5f));

                Assert.Equal(0.3f, Preferences.GetFloat("music"), 0.01f);
                Assert.Equal(0.5f, Preferences.GetFloat("volume"), 0.01f);
                // The menu's own sounds follow the sliders at once.
                Assert.Equal(0.3f, menu.backgroundSound!.Volume, 0.01f);
                Assert.Equal(0.5f, menu.buttonclick!.Volume, 0.01f);
            }

            // The first run is disposed by now, so these values can only have come from the data
            // folder.
            using (var run = new ChaseRun(data))
            {
                run.Open("MainMenu");
                var menu = ChaseRun.The<Mainmenu>();
                Assert.Equal(0.3f, menu.musicSlider!.Value, 0.01f);
                Assert.Equal(0.5f, menu.volumeSlider!.Value, 0.01f);
                Assert.Equal(0.3f, menu.backgroundSound!.Volume, 0.01f);
                Assert.Equal(0.5f, menu.buttonclick!.Volume, 0.01f);

                // The garage and the level screen have sounds of their own, which must take up the
                // stored volumes when each scene opens.
                run.Open("Grage");
                var garage = ChaseRun.The<Grage>();
                Assert.Equal(0.3f, garage.backgroundsound!.Volume, 0.01f);
                Assert.Equal(0.5f, garage.buttonclick!.Volume, 0.01f);

                run.Open("LevelSelection");
                var levels = ChaseRun.The<LevelSelection>();
                Assert.Equal(0.3f, levels.backgroundSound!.Volume, 0.01f);
                Assert.Equal(0.5f, levels.buttonclick!.Volume, 0.01f);
            }
        }
        finally
        {
            // An exception thrown here would replace the one from a failed check, so a folder that
            // can't be deleted is ignored.
            try { Directory.Delete(data, recursive: true); } catch { }
        }
    }

    [Fact]
    public void Stored_volumes_are_ignored_until_settings_have_been_opened()
    {
        using var run = new ChaseRun();
        // Zeros are stored but "Setting" is not, so the screens must still use the default
        // volumes.
        Preferences.SetFloat("music", 0f);
        Preferences.SetFloat("volume", 0f);
        run.Open("MainMenu");
        Assert.Equal(GameSounds.DefaultMusicVolume, ChaseRun.The<Mainmenu>().musicSlider!.Value);
        run.Open("Grage");
        Assert.Equal(GameSounds.DefaultMusicVolume, ChaseRun.The<Grage>().backgroundsound!.Volume);
        Assert.Equal(GameSounds.DefaultClickVolume, ChaseRun.The<Grage>().buttonclick!.Volume);
    }

    [Fact]
    public void Driving_input_choice_is_stored_and_marked()
    {
        using var run = new ChaseRun();
        run.Open("MainMenu");
        var menu = ChaseRun.The<Mainmenu>();
        run.Click(run.Button("Settings"));
        // With no choice stored, the first mark is shown.
        Assert.True(menu.controlMarks[0]!.ActiveSelf);

        run.Click(run.Button("Control 2"));
        Assert.Equal(2, Preferences.GetInt("Controller"));
        // The stored number is the index of the mark, and comparing the whole array proves that
        // the other marks went out.
        Assert.Equal(new[] { false, false, true }, menu.controlMarks.Select(m => m!.ActiveSelf));
        run.Click(run.Button("Control 1"));
        Assert.Equal(1, Preferences.GetInt("Controller"));
        Assert.Equal(new[] { false, true, false }, menu.controlMarks.Select(m => m!.ActiveSelf));
    }

    [Fact]
    public void Outside_links_open_the_developer_page_the_store_page_and_the_policy()
    {
        using var run = new ChaseRun();
        run.Open("MainMenu");
        run.Click(run.Button("More Games"));
        run.Click(run.Button("Rate Us"));
        run.Click(run.Button("Privacy Policy"));

        // The headless host records links in the order of the clicks, so the indices below follow
        // the three buttons.
        var opened = ((RecordingLinkOpener)run.Host.Runtime.Links).Opened;
        Assert.Equal(3, opened.Count);
        Assert.All(opened, url => Assert.StartsWith("https://", url));
        Assert.StartsWith("https://play.google.com/store/apps/developer?id=", opened[0]);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + Application.Identifier, opened[1]);
        Assert.Equal(StoreLinks.PrivacyPolicyPage, opened[2]);
    }

    [Fact]
    public void Escape_opens_the_exit_question_and_closes_panels_and_Enter_confirms()
    {
        using var run = new ChaseRun();
        run.Open("MainMenu");
        var menu = ChaseRun.The<Mainmenu>();

        run.Click(run.Button("Settings"));
        run.Key(Key.Escape);
        Assert.False(menu.Settingpannel!.ActiveSelf);
        Assert.True(menu.Mainpannel!.ActiveSelf);
        // One Escape must do one thing: close the settings without also opening the exit question.
        Assert.False(menu.ExitPannel!.ActiveSelf);

        run.Key(Key.Escape);
        Assert.True(menu.ExitPannel.ActiveSelf);
        Assert.False(menu.Mainpannel.ActiveSelf);
        // A second Escape answers the question with no and brings the main panel back.
        run.Key(Key.Escape);
        Assert.False(menu.ExitPannel.ActiveSelf);
        Assert.True(menu.Mainpannel.ActiveSelf);
        // Checked before Enter is pressed, so that only the confirmation can account for the quit
        // request below.
        Assert.False(Application.IsQuitRequested);

        run.Key(Key.Escape);
        run.Key(Key.Enter);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void Enter_plays_and_the_arrow_keys_bring_a_visible_focus_that_Enter_presses()
    {
        using (var run = new ChaseRun())
        {
            run.Open("MainMenu");
            run.Key(Key.Enter);
            Assert.True(ChaseRun.The<Mainmenu>().loadingpannel!.ActiveSelf);
        }
        // A new run is needed because Enter has left the loading panel open in the first.
        using (var run = new ChaseRun())
        {
            run.Open("MainMenu");
            var ui = UiSystem.Current;
            run.Key(Key.Down);
            Assert.True(ui.FocusVisible);
            // The first arrow key only brings the focus to Play; the second one moves it on.
            Assert.Equal("Play", ui.Focused!.Name);
            run.Key(Key.Down);
            Assert.Equal("Settings", ui.Focused!.Name);
            run.Key(Key.Enter);
            var menu = ChaseRun.The<Mainmenu>();
            Assert.True(menu.Settingpannel!.ActiveSelf);
            // The focus moved into the popup, so the next Enter closes it rather than pressing a hidden button.
            Assert.True(ui.Focused.IsAlive() && IsInside(ui.Focused!.SceneObject, menu.Settingpannel));
            run.Key(Key.Enter);
            Assert.False(menu.Settingpannel.ActiveSelf);
            // Had Enter also reached the hidden Play button, the loading panel would be open.
            Assert.False(menu.loadingpannel!.ActiveSelf);
        }
    }

    [Fact]
    public void The_first_scene_starts_the_services_once_and_returning_to_it_is_not_a_launch()
    {
        using var run = new ChaseRun();
        run.Open(Content.SceneCatalog.FirstScene);
        Assert.NotNull(SceneObject.FindComponent<Corvant.RemoteData.RemoteConfigManager>());
        Assert.Equal(1, Preferences.GetInt("appLaunchCount"));
        run.Open("Grage");
        // Two more loads of the menu must neither raise the launch count nor add second copies of
        // the service components.
        run.Open("MainMenu");
        run.Open("MainMenu");
        Assert.Equal(1, Preferences.GetInt("appLaunchCount"));
        Assert.Single(SceneObject.FindComponents<UseOfRemoteConfig>());
        Assert.Single(SceneObject.FindComponents<Corvant.RemoteData.RemoteConfigManager>());
    }

    private static Vector2 TrackPoint(Slider slider, float at)
    {
        // Without a fresh layout the rectangle could be out of date. On a track starting at x =
        // 100 and 200 wide, a value of 0.3 gives x = 160.
        UiSystem.Current.ForceLayout();
        var r = slider.HandleRect!.ParentRect!.GetScreenRect();
        return new Vector2(r.X + at * r.Width, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Walks up the parents from obj, so root counts as inside itself.
    /// </summary>
    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }
}
