using Corvant.Ads;
using Engine;
using Platform.Ads;
using Wheel = FortuneWheel.MiniGameController;
using Slots = SlotMachine.MiniGameController;
using Hunt = TreasureHunt.MiniGameController;

namespace Soak.Soak;

/// <summary>
/// The soak's hand on the headless game: frames on the simulated clock, waits for scenes, the
/// full-screen ads watched to their end, and the mini-game opened through the ads controller.
/// It counts what it saw on screen.
/// </summary>
public sealed class SoakHand
{
    public const double Fps = 60;
    private readonly HeadlessHost _host;
    private readonly ScriptedInput _input;
    private readonly Random _rng;
    private readonly Dictionary<string, int> _shown = new();

    public SoakHand(HeadlessHost host, ScriptedInput input, Random rng)
    {
        _host = host;
        _input = input;
        _rng = rng;
    }

    public long Frames { get; private set; }
    /// <summary>Full-screen ads by format and mini-games by scene name, as they came up.</summary>
    public IReadOnlyDictionary<string, int> Shown => _shown;
    public double Now => Time.RealTimeSinceStartup;

    /// <summary>One frame; a key the screens do not use is tapped now and then, as a player's hand would keep the idle watchdog away.</summary>
    public void Frame()
    {
        if (Frames % 600 == 0) _input.TapKey(Key.LeftShift);
        _host.Step(1, (float)(1 / Fps));
        Frames++;
    }

    public void Advance(double seconds)
    {
        double end = Now + seconds;
        while (Now < end) Frame();
    }

    /// <summary>Frames until <paramref name="done"/> holds; false when <paramref name="maxSeconds"/> of the clock went by first.</summary>
    public bool Until(Func<bool> done, double maxSeconds)
    {
        double end = Now + maxSeconds;
        while (!done())
        {
            if (Now > end) return false;
            Frame();
        }
        return true;
    }

    public void Open(string scene)
    {
        Scenes.Load(scene);
        WaitForScene(scene, 5);
    }

    public void WaitForScene(string scene, double maxSeconds)
    {
        if (!Until(() => Scenes.ActiveScene.Name == scene, maxSeconds))
            throw new InvalidOperationException($"'{scene}' did not open; '{Scenes.ActiveScene.Name}' is up");
        Advance(0.3);
    }

    /// <summary>Asks for a full-screen ad; when it comes up it is watched to its end and closed.</summary>
    public void FullScreen(Action ask, AdFormat format)
    {
        // A screen's own placement may have put an interstitial up as it opened: that one first.
        if (AdsTestHooks.ShownAd != null)
        {
            FinishShown();
            Advance(2.5);
        }
        ask();
        Until(() => AdsTestHooks.ShownAd?.Format == format, 2);
        FinishShown();
        Advance(2.5);
    }

    /// <summary>Watches the full-screen ad on screen, if any, to its end and closes it.</summary>
    public void FinishShown()
    {
        var shown = AdsTestHooks.ShownAd;
        if (shown == null) return;
        AdsTestHooks.FinishShownAd();
        Count(shown.Format.ToString());
        Advance(0.2);
    }

    /// <summary>A mini-game opened through the ads controller over whatever scene is up, played a little and left with its interstitial.</summary>
    public void MiniGame(AdsController ads) => MiniGame(ads.ShowInterstitialWithMiniGame);

    /// <summary>A mini-game opened by <paramref name="ask"/> (the controller's entry, or a button bound to it), played a little and left with its interstitial.</summary>
    public void MiniGame(Action ask)
    {
        ask();
        Advance(0.2);
        string? open = IdsAndConstants.MiniGameScenes.FirstOrDefault(n => Scenes.GetSceneByName(n) != null);
        if (open == null)
        {
            // An interstitial may take the mini-game's place (ShowMiniGame off, or no network).
            FinishShown();
            return;
        }
        Count(open);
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

    private void Count(string what) => _shown[what] = _shown.GetValueOrDefault(what) + 1;
}
