using System.Numerics;
using Content.Style;
using Corvant.Ads;
using Corvant.RemoteData;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>
/// The "Bonus spin" button: it opens a reward mini-game through the ads controller. It is shown
/// only while that is what it does (advertising on, the remote ShowMiniGame set and the mini-game
/// scenes in the build), so the player is never offered a spin that turns out to be a plain ad
/// or nothing at all, and it is greyed out offline.
/// </summary>
public sealed class BonusSpinButton : Component
{
    public const string Label = "Bonus spin";
    private const float CheckSeconds = 0.5f;

    public Button? button;
    /// <summary>What is drawn for the button (itself, or a frame around it); shown and hidden with the offer.</summary>
    public SceneObject? visual;

    private float nextCheck;

    /// <summary>A gold button labelled "Bonus spin" under <paramref name="parent"/>; place it with its rect transform.</summary>
    public static Button Build(Transform parent, Action? click = null, Vector2? size = null)
    {
        var button = Widgets.Button(parent, Label, ButtonKind.Money, Spin, click, IconKind.Star, size ?? new Vector2(420, Sizes.ButtonHeight), "Bonus Spin");
        // Kept apart from the button so it goes on checking while the button is hidden.
        var holder = UiBuilder.Rect(parent, "Bonus Spin Offer");
        holder.SizeDelta = Vector2.Zero;
        holder.SceneObject.AddComponent<BonusSpinButton>(b => { b.button = button; b.visual = button.SceneObject; });
        return button;
    }

    /// <summary>Whether the mini-game entry would open a mini-game now.</summary>
    public static bool IsOffered =>
        IdsAndConstants.AdsEnabled && RemoteConfigManager.Instance.GetBoolValue(RemoteConfigParameterName.ShowMiniGame)
        && IdsAndConstants.MiniGameScenes.All(Scenes.Registry.Contains);

    private static void Spin() => AdsController.Instance.ShowInterstitialWithMiniGame();

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Time.RealTimeSinceStartup < nextCheck) return;
        Refresh();
    }

    private void Refresh()
    {
        nextCheck = Time.RealTimeSinceStartup + CheckSeconds;
        bool offered = IsOffered;
        if (visual.IsAlive() && visual!.ActiveSelf != offered) visual.SetActive(offered);
        if (button.IsAlive()) button!.Interactable = Network.IsInternetReachable;
    }
}
