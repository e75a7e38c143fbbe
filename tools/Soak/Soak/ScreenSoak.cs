using System.Diagnostics;
using Content;
using Content.Autopilot;
using Corvant.Ads;
using Engine;
using Platform;
using Platform.Ads;
using Platform.Android;

namespace Soak.Soak;

/// <summary>Figures of a soak: a sample per cycle, the baseline after the warm-up, the chases, and what did not stay flat.</summary>
public sealed record SoakReport(TimeSpan Simulated, TimeSpan Elapsed, int Cycles, long Frames, IReadOnlyList<SoakSample> Samples, int BaselineIndex,
                                IReadOnlyDictionary<string, int> Shown, ChaseTally Chases, IReadOnlyList<string> ClosedScenesInMemory, long Errors, IReadOnlyList<string> FirstErrors,
                                IReadOnlyList<string> Failures)
{
    public SoakSample Start => Samples[0];
    public SoakSample Baseline => Samples[BaselineIndex];
    public SoakSample End => Samples[^1];

    public override string ToString() =>
        $"{Simulated.TotalHours:0.##} simulated hours ({Cycles} cycles, {Frames} frames) in {Elapsed.TotalMinutes:0.0} real minutes; " +
        $"ads shown: {string.Join(", ", Shown.OrderBy(kv => kv.Key).Select(kv => $"{kv.Value} {kv.Key}"))}; {Chases}; {Errors} error lines; {Failures.Count} failures";
}

/// <summary>
/// Hours of play headless on the simulated clock, as one cycle repeated: the main menu with its
/// settings and an interstitial, the loading panel into the garage (browse, buy, drive), the level
/// selection (a rewarded ad, a mini-game opened through the ads controller and left with its
/// interstitial), and a level played by the autopilot and left by its panels' buttons, after a
/// plan that changes from cycle to cycle (<see cref="ChasePlan"/>: next level, replay, home,
/// bonus spin, a failure by standing still, a pause left home), then home through the loading
/// panel. After each cycle the counts of <see cref="SoakSample"/> are read at the menu; at the
/// end they must be where they were after the first third of the cycles, when every level has
/// come round and its caches have filled.
/// </summary>
public sealed class ScreenSoak : IDisposable
{
    /// <summary>The chase plans in the order the cycles take them.</summary>
    public static readonly ChasePlan[] Plans = Enum.GetValues<ChasePlan>();

    private readonly HeadlessHost _host;
    private readonly Random _rng;
    private readonly CountingLogSink _log = new();
    private readonly SoakHand _hand;
    private readonly ChasePlayer _chase;
    private readonly ClosedSceneWatch _closed;

    /// <param name="allUnlocked">Starts as a player who has unlocked every level (else as a new player, who unlocks them by completing them).</param>
    public ScreenSoak(string dataDir, int seed, bool allUnlocked = false)
    {
        _rng = new Random(seed);
        Log.AddSink(_log);
        // No capture: hours of log lines kept in memory would be the soak's own leak.
        _host = new HeadlessHost(SceneCatalog.CreateRegistry(), dataDir, captureLog: false);
        var input = (ScriptedInput)_host.Runtime.InputSource;
        var pad = AutopilotRunner.Install(_host.Runtime);
        PlatformSettings.Current = new PlatformSettings { Country = "us" };
        DeviceMemory.Source = new FixedMemoryFigures(FixedMemoryFigures.FromMiB(512, 128, 4000));
        _host.Runtime.Reachability = new FixedReachability();
        AdsSandbox.Current = new AdsSandbox();
        _hand = new SoakHand(_host, input, _rng);
        _chase = new ChasePlayer(_hand, pad, _rng);
        _closed = new ClosedSceneWatch();
        if (allUnlocked) Preferences.SetInt(ProgressKeys.LevelComplete, LevelCatalog.Count - 1);
    }

    public SoakReport Run(TimeSpan simulated, Action<string>? progress = null, double reportEveryMinutes = 30)
    {
        var watch = Stopwatch.StartNew();
        var samples = new List<SoakSample>();
        var failures = new List<string>();
        _hand.Open(SceneNames.MainMenu);
        double nextReport = reportEveryMinutes;
        int cycle = 0;
        progress?.Invoke(SoakSample.Header);
        while (Minutes < simulated.TotalMinutes)
        {
            try { Cycle(cycle); }
            catch (Exception e)
            {
                failures.Add($"cycle {cycle + 1} stopped: {e.Message}");
                break;
            }
            cycle++;
            var sample = SoakSample.Take(_host.Runtime, _closed, Minutes, cycle, _log.Lines);
            samples.Add(sample);
            if (cycle == 1 || Minutes >= nextReport)
            {
                progress?.Invoke(sample.ToString());
                if (Minutes >= nextReport) nextReport += reportEveryMinutes;
            }
        }
        if (samples.Count > 0 && !ReferenceEquals(samples[^1], samples[0])) progress?.Invoke(samples[^1].ToString());
        // The baseline is taken after a warm-up: the district layouts, facade textures and car meshes
        // are cached per level and style, and fill during the first cycles as the levels come round.
        int baseline = Math.Clamp(samples.Count / 3 - 1, 0, Math.Max(0, samples.Count - 1));
        if (samples.Count >= 2) failures.AddRange(Flatness(samples[baseline], samples[^1]));
        else failures.Add("fewer than two cycles ran");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var closedAtEnd = _closed.StillInMemory();
        if (closedAtEnd.Count > 0) failures.Add("closed scenes still in memory at the end: " + string.Join(", ", closedAtEnd));
        if (_host.Runtime.QuitRequested) failures.Add("the game asked to quit (the idle watchdog?)");
        return new SoakReport(TimeSpan.FromMinutes(Minutes), watch.Elapsed, cycle, _hand.Frames, samples, baseline, _hand.Shown, _chase.Tally,
                              closedAtEnd, _log.Errors, _log.FirstErrors, failures);
    }

    /// <summary>What must not grow between the baseline and the last cycle: counts within a small slack, the heap within 24 MiB.</summary>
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
            ("closed scenes still in memory", start.ClosedScenes, end.ClosedScenes, 0),
        ];
        foreach (var (name, a, b, slack) in counts)
            if (b > a + slack) yield return $"{name} grew from {a} to {b}";
        if (end.HeapBytes > start.HeapBytes + 24L * 1024 * 1024)
            yield return $"the managed heap grew from {start.HeapBytes / 1048576.0:0.0} to {end.HeapBytes / 1048576.0:0.0} MiB";
    }

    private double Minutes => Time.RealTimeSinceStartup / 60.0;

    // ---------- one cycle ----------

    private void Cycle(int cycle)
    {
        var ads = AdsController.Instance;

        // Main menu: settings, the sliders, an interstitial.
        var menu = SceneObject.FindComponent<Mainmenu>(includeInactive: true) ?? throw new InvalidOperationException("no main menu");
        menu.Setting();
        if (menu.musicSlider != null) menu.musicSlider.Value = (float)_rng.NextDouble();
        if (menu.volumeSlider != null) menu.volumeSlider.Value = (float)_rng.NextDouble();
        menu.ControlSelection(_rng.Next(3));
        _hand.Advance(0.5);
        menu.CloseSetting();
        _hand.FullScreen(() => ads.ShowInterstitial(_ => { }), AdFormat.Interstitial);

        // Through the loading panel to the garage: browse, buy what the score allows, drive.
        menu.Play();
        _hand.WaitForScene(SceneNames.Garage, 8);
        var garage = SceneObject.FindComponent<Grage>(includeInactive: true)!;
        for (int i = _rng.Next(1, 4); i > 0; i--) { garage.Next(); _hand.Advance(0.2); }
        garage.Buy();
        _hand.Advance(0.3);
        if (garage.unlockpannel is { ActiveSelf: true }) garage.Ok();
        if (garage.Insuffitientpannel is { ActiveSelf: true }) garage.latter();
        while (Preferences.GetInt(ProgressKeys.JeepUnlock(garage.counter)) != 1) garage.Previous();
        garage.play();
        _hand.WaitForScene(SceneNames.LevelSelection, 8);

        // Level selection: a rewarded ad and a mini-game, then the chase of this cycle's plan
        // with the autopilot, left by its panels and home through the loading panel.
        _hand.FullScreen(() => ads.ShowRewardAd(_ => { }), AdFormat.Rewarded);
        _hand.MiniGame(ads);
        _chase.Play(Plans[cycle % Plans.Length]);
        _hand.Advance(1);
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
