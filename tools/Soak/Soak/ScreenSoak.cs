using System.Diagnostics;
using Content;
using Corvant.Ads;
using Engine;
using Platform;
using Platform.Ads;
using Platform.Android;
using Wheel = FortuneWheel.MiniGameController;
using Slots = SlotMachine.MiniGameController;
using Hunt = TreasureHunt.MiniGameController;

namespace Soak.Soak;

/// <summary>Figures of a soak: a sample per cycle, and what did not stay flat.</summary>
public sealed record SoakReport(TimeSpan Simulated, TimeSpan Elapsed, int Cycles, long Frames, IReadOnlyList<SoakSample> Samples,
                                IReadOnlyDictionary<string, int> Shown, long Errors, IReadOnlyList<string> FirstErrors, IReadOnlyList<string> Failures)
{
    public SoakSample Start => Samples[0];
    public SoakSample End => Samples[^1];

    public override string ToString() =>
        $"{Simulated.TotalHours:0.##} simulated hours ({Cycles} cycles, {Frames} frames) in {Elapsed.TotalMinutes:0.0} real minutes; " +
        $"ads shown: {string.Join(", ", Shown.Select(kv => $"{kv.Value} {kv.Key}"))}; {Errors} error lines; {Failures.Count} failures";
}

/// <summary>
/// Hours of play headless on the simulated clock, as one cycle repeated: the main menu with its
/// settings and an interstitial, the loading panel into the garage (browse, buy, drive), the level
/// selection (pick, a level played by its keys, a rewarded ad, a mini-game opened through the ads
/// controller and left with its interstitial), the gameplay scene and back home through the
/// loading panel. After each cycle the counts of <see cref="SoakSample"/> are read at the menu;
/// at the end they must be where they were after the first cycle.
/// </summary>
public sealed class ScreenSoak : IDisposable
{
    private const double Fps = 60;
    private readonly HeadlessHost _host;
    private readonly ScriptedInput _input;
    private readonly Random _rng;
    private readonly CountingLogSink _log = new();
    private readonly Dictionary<string, int> _shown = new();
    private long _frames;

    public ScreenSoak(string dataDir, int seed)
    {
        _rng = new Random(seed);
        Log.AddSink(_log);
        // No capture: hours of log lines kept in memory would be the soak's own leak.
        _host = new HeadlessHost(SceneCatalog.CreateRegistry(), dataDir, captureLog: false);
        _input = (ScriptedInput)_host.Runtime.InputSource;
        PlatformSettings.Current = new PlatformSettings { Country = "us" };
        DeviceMemory.Source = new FixedMemoryFigures(FixedMemoryFigures.FromMiB(512, 128, 4000));
        _host.Runtime.Reachability = new FixedReachability();
        AdsSandbox.Current = new AdsSandbox();
    }

    public SoakReport Run(TimeSpan simulated, Action<string>? progress = null, double reportEveryMinutes = 30)
    {
        var watch = Stopwatch.StartNew();
        var samples = new List<SoakSample>();
        var failures = new List<string>();
        Open(SceneNames.MainMenu);
        double nextReport = reportEveryMinutes;
        int cycle = 0;
        progress?.Invoke(SoakSample.Header);
        while (Minutes < simulated.TotalMinutes)
        {
            try { Cycle(); }
            catch (Exception e)
            {
                failures.Add($"cycle {cycle + 1} stopped: {e.Message}");
                break;
            }
            cycle++;
            var sample = SoakSample.Take(_host.Runtime, Minutes, cycle, _log.Lines);
            samples.Add(sample);
            if (cycle == 1 || Minutes >= nextReport)
            {
                progress?.Invoke(sample.ToString());
                if (Minutes >= nextReport) nextReport += reportEveryMinutes;
            }
        }
        if (samples.Count > 0 && !ReferenceEquals(samples[^1], samples[0])) progress?.Invoke(samples[^1].ToString());
        // The baseline is taken after a warm-up: the district layouts, facade textures and car meshes
        // are cached per level and style, and fill during the first cycles as levels come up.
        int baseline = Math.Min(samples.Count - 1, Math.Max(0, samples.Count / 3));
        if (samples.Count >= 2) failures.AddRange(Flatness(samples[baseline], samples[^1]));
        else failures.Add("fewer than two cycles ran");
        if (_host.Runtime.QuitRequested) failures.Add("the game asked to quit (the idle watchdog?)");
        return new SoakReport(TimeSpan.FromMinutes(Minutes), watch.Elapsed, cycle, _frames, samples, _shown, _log.Errors, _log.FirstErrors, failures);
    }

    /// <summary>What must not grow between the first cycle and the last: counts within a small slack, the heap within 24 MiB.</summary>
    public static IEnumerable<string> Flatness(SoakSample start, SoakSample end)
    {
        (string Name, int Start, int End, int Slack)[] counts =
        [
            ("scene objects", start.Objects, end.Objects, 2),
            ("queued real-time actions", start.Queued, end.Queued, 3),
            ("running routines", start.Routines, end.Routines, 3),
            ("remote-config listeners", start.RemoteListeners, end.RemoteListeners, 0),
            ("ad overlay listeners", start.AdOverlayListeners, end.AdOverlayListeners, 0),
            ("promotion listeners", start.PromoListeners, end.PromoListeners, 0),
            ("analytics managers", start.AnalyticsManagers, end.AnalyticsManagers, 0),
            ("analytics adapters", start.AnalyticsAdapters, end.AnalyticsAdapters, 0),
            ("loaded scenes", start.LoadedScenes, end.LoadedScenes, 0),
        ];
        foreach (var (name, a, b, slack) in counts)
            if (b > a + slack) yield return $"{name} grew from {a} to {b}";
        if (end.HeapBytes > start.HeapBytes + 24L * 1024 * 1024)
            yield return $"the managed heap grew from {start.HeapBytes / 1048576.0:0.0} to {end.HeapBytes / 1048576.0:0.0} MiB";
    }

    private double Minutes => Time.RealTimeSinceStartup / 60.0;

    // ---------- one cycle ----------

    private void Cycle()
    {
        var ads = AdsController.Instance;

        // Main menu: settings, the sliders, an interstitial.
        var menu = SceneObject.FindComponent<Mainmenu>(includeInactive: true) ?? throw new InvalidOperationException("no main menu");
        menu.Setting();
        if (menu.musicSlider != null) menu.musicSlider.Value = (float)_rng.NextDouble();
        if (menu.volumeSlider != null) menu.volumeSlider.Value = (float)_rng.NextDouble();
        menu.ControlSelection(_rng.Next(3));
        Advance(0.5);
        menu.CloseSetting();
        FullScreen(() => ads.ShowInterstitial(_ => { }), AdFormat.Interstitial);

        // Through the loading panel to the garage: browse, buy what the score allows, drive.
        menu.Play();
        WaitForScene(SceneNames.Garage, 8);
        var garage = SceneObject.FindComponent<Grage>(includeInactive: true)!;
        for (int i = _rng.Next(1, 4); i > 0; i--) { garage.Next(); Advance(0.2); }
        garage.Buy();
        Advance(0.3);
        if (garage.unlockpannel is { ActiveSelf: true }) garage.Ok();
        if (garage.Insuffitientpannel is { ActiveSelf: true }) garage.latter();
        while (Preferences.GetInt(ProgressKeys.JeepUnlock(garage.counter)) != 1) garage.Previous();
        garage.play();
        WaitForScene(SceneNames.LevelSelection, 8);

        // Level selection: a level played to its end by its keys, a rewarded ad, a mini-game.
        var levels = SceneObject.FindComponent<LevelSelection>(includeInactive: true)!;
        int unlocked = Math.Clamp(Preferences.GetInt(ProgressKeys.LevelComplete, 0), 0, LevelCatalog.Count - 1);
        int level = _rng.Next(unlocked + 1);
        levels.SelectLevel(level);
        PlayLevelByKeys(level);
        FullScreen(() => ads.ShowRewardAd(_ => { }), AdFormat.Rewarded);
        MiniGame(ads);

        // The gameplay scene through the loading panel, and home through the next one.
        levels.PlayLevel(level);
        WaitForScene(SceneNames.Gameplay, 8);
        Advance(2);
        var summary = SceneObject.FindComponent<GameplaySummary>(includeInactive: true);
        if (summary != null) summary.Home();
        else Scenes.Load(SceneNames.MainMenu);
        WaitForScene(SceneNames.MainMenu, 8);
        Advance(1);
    }

    /// <summary>The level run's writes: the remaining time every frame for a few seconds, then the score and the unlock step.</summary>
    private void PlayLevelByKeys(int level)
    {
        var info = LevelCatalog.All[level];
        float remaining = info.TimeSeconds;
        for (int i = 0; i < 180; i++)
        {
            remaining -= 1f / 60f;
            Preferences.SetFloat(ProgressKeys.TimeTaken, remaining);
            Frame();
        }
        Preferences.SetInt(ProgressKeys.Score, Preferences.GetInt(ProgressKeys.Score) + info.Score);
        int done = Preferences.GetInt(ProgressKeys.LevelComplete, 0);
        if (level >= done && level <= 6) Preferences.SetInt(ProgressKeys.LevelComplete, done + 1);
    }

    private void MiniGame(AdsController ads)
    {
        ads.ShowInterstitialWithMiniGame();
        Advance(0.2);
        string? open = IdsAndConstants.MiniGameScenes.FirstOrDefault(n => Scenes.GetSceneByName(n) != null);
        if (open == null)
        {
            // An interstitial may take the mini-game's place (ShowMiniGame off, or no network).
            FinishShown();
            return;
        }
        _shown[open] = _shown.GetValueOrDefault(open) + 1;
        Advance(2 + _rng.NextDouble() * 2);
        Action leave = open switch
        {
            Wheel.SceneName => Wheel.ins!.UnloadMiniGameWithAd,
            Slots.SceneName => Slots.ins!.UnloadMiniGameWithAd,
            _ => Hunt.ins!.UnloadMiniGameWithAd,
        };
        leave();
        Advance(0.3);
        FinishShown();
        Advance(1);
        if (Scenes.GetSceneByName(open) != null) throw new InvalidOperationException($"the mini-game {open} did not close");
    }

    /// <summary>Asks for a full-screen ad; when it comes up it is watched to its end and closed.</summary>
    private void FullScreen(Action ask, AdFormat format)
    {
        // A screen's own placement may have put an interstitial up as it opened: that one first.
        if (AdsTestHooks.ShownAd != null)
        {
            FinishShown();
            Advance(2.5);
        }
        ask();
        double end = Time.RealTimeSinceStartup + 2;
        while (AdsTestHooks.ShownAd?.Format != format && Time.RealTimeSinceStartup < end) Frame();
        FinishShown();
        Advance(2.5);
    }

    private void FinishShown()
    {
        var shown = AdsTestHooks.ShownAd;
        if (shown == null) return;
        AdsTestHooks.FinishShownAd();
        _shown[shown.Format.ToString()] = _shown.GetValueOrDefault(shown.Format.ToString()) + 1;
        Advance(0.2);
    }

    // ---------- frames ----------

    private void Open(string scene)
    {
        Scenes.Load(scene);
        WaitForScene(scene, 5);
    }

    private void WaitForScene(string scene, double maxSeconds)
    {
        double end = Time.RealTimeSinceStartup + maxSeconds;
        while (Scenes.ActiveScene.Name != scene)
        {
            if (Time.RealTimeSinceStartup > end) throw new InvalidOperationException($"'{scene}' did not open; '{Scenes.ActiveScene.Name}' is up");
            Frame();
        }
        Advance(0.3);
    }

    private void Advance(double seconds)
    {
        double end = Time.RealTimeSinceStartup + seconds;
        while (Time.RealTimeSinceStartup < end) Frame();
    }

    /// <summary>One frame; a key the screens do not use is tapped now and then, as a player's hand would keep the idle watchdog away.</summary>
    private void Frame()
    {
        if (_frames % 600 == 0) _input.TapKey(Key.LeftShift);
        _host.Step(1, (float)(1 / Fps));
        _frames++;
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.RemoveSink(_log);
    }

    /// <summary>Counts lines (the first errors kept) instead of keeping them all.</summary>
    private sealed class CountingLogSink : ILogSink
    {
        private readonly List<string> _firstErrors = new();
        private long _lines, _errors;

        public long Lines => Interlocked.Read(ref _lines);
        public long Errors => Interlocked.Read(ref _errors);
        public IReadOnlyList<string> FirstErrors { get { lock (_firstErrors) return _firstErrors.ToArray(); } }

        public void Write(in LogLine line)
        {
            Interlocked.Increment(ref _lines);
            if (line.Level != LogLevel.Error) return;
            Interlocked.Increment(ref _errors);
            lock (_firstErrors) if (_firstErrors.Count < 20) _firstErrors.Add(line.Text.Split('\n')[0]);
        }
    }
}
