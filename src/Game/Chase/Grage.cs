/*
 * Runs the garage screen around one shared index, counter, which picks the displayed model, its
 * VehiclePrice data and its ownership key. Next and Previous move the index, and ShowCurrent then
 * swaps the models and lets vehicledata refill the labels, bars and buttons. Buy and play act on
 * that same index and write their results to Preferences, where a vehicle counts as owned only
 * when its unlock value is 1. Start fills the screen without swapping models, so the scene must
 * open with the model at counter already active.
 */
using Corvant.Analytics;
using Engine;
using Engine.UI;

/// <summary>
/// The garage: browse the police vehicles one at a time, see price and ratings, buy locked ones
/// with the score, and choose one for the next run. Ownership and score live in the preference store.
/// </summary>
public sealed class Grage : Component
{
    public static Grage? VehicleSelection;

    public SceneObject?[] vehiclelist = Array.Empty<SceneObject?>();
    public int counter;
    public SceneObject? mainpannel;
    public SceneObject? loadingpannel;
    public SceneObject? canvas;
    public SceneObject? BuyButton;
    public SceneObject? pricebutton;
    public SceneObject? Playbutton;
    public SceneObject? unlockpannel;
    public SceneObject? Insuffitientpannel;
    public Text? score;
    public Text? vehicleprcie;
    public Image? Grip;
    public Image? Handling;
    public Image? Speed;
    public AudioSource? backgroundsound;
    public AudioSource? buttonclick;
    /// <summary>Shows the displayed vehicle's name; optional.</summary>
    public Text? vehicleName;
    /// <summary>Shows "n / count"; optional.</summary>
    public Text? vehicleIndex;

    static Grage()
    {
        EngineRuntime.RegisterStaticReset(() => VehicleSelection = null);
    }

    public int Count => vehiclelist.Length;

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer garage that has already
        // registered itself is kept.
        if (VehicleSelection == this) VehicleSelection = null;
    }

    protected override void Start()
    {
        VehicleSelection = this;
        // Marks vehicle 0 as owned before vehicledata reads the key, so there is always one
        // vehicle to play with.
        Preferences.SetInt(ProgressKeys.JeepUnlock(0), 1);
        vehicledata();
        ShowScore();
        StoredVolumes.Apply(buttonclick, backgroundsound);
        AnalyticsManager.Instance.SendEvent("VehicalSelection");
    }

    public void vehicledata()
    {
        // Null when the slot is empty or has no VehiclePrice; the price and the bars then fall
        // back to 0 and the name to blank.
        var price = Current();
        BuyButton?.SetActive(true);
        pricebutton?.SetActive(true);
        Playbutton?.SetActive(false);
        if (vehicleprcie != null) vehicleprcie.Value = ScoreText.Format(price?.vehicleprice ?? 0);
        // The buttons were just set for a locked vehicle; an owned one reverses them here.
        if (Preferences.GetInt(ProgressKeys.JeepUnlock(counter)) == 1)
        {
            pricebutton?.SetActive(false);
            BuyButton?.SetActive(false);
            Playbutton?.SetActive(true);
        }
        if (Grip != null) Grip.FillAmount = price?.brake ?? 0f;
        if (Handling != null) Handling.FillAmount = price?.handling ?? 0f;
        if (Speed != null) Speed.FillAmount = price?.acceleration ?? 0f;
        if (vehicleName != null) vehicleName.Value = price?.displayName ?? "";
        if (vehicleIndex != null) vehicleIndex.Value = $"{counter + 1} / {Count}";
    }

    public void Next()
    {
        if (Count == 0) return;
        // Wraps at the end: with 3 vehicles the index runs 0, 1, 2, 0.
        counter = counter == Count - 1 ? 0 : counter + 1;
        ShowCurrent();
    }

    public void Previous()
    {
        if (Count == 0) return;
        // Wraps at the start, so 0 goes to 2 with 3 vehicles; an index past the end also lands on
        // the last one.
        counter = counter < 1 || counter > Count - 1 ? Count - 1 : counter - 1;
        ShowCurrent();
    }

    public void Buy()
    {
        // The canvas stays in overlay mode while either result panel is open; latter and Ok set it
        // back to camera mode.
        SetCanvasMode(CanvasRenderMode.ScreenSpaceOverlay);
        int price = Current()?.vehicleprice ?? 0;
        // A score equal to the price is enough: 500 points buy a 500-point vehicle and leave 0.
        if (Preferences.GetInt(ProgressKeys.Score) < price)
        {
            Insuffitientpannel?.SetActive(true);
            return;
        }
        // Must precede ShowScore, which reads the stored score again.
        Preferences.SetInt(ProgressKeys.Score, Preferences.GetInt(ProgressKeys.Score) - price);
        ShowScore();
        BuyButton?.SetActive(false);
        pricebutton?.SetActive(false);
        Playbutton?.SetActive(true);
        Preferences.SetInt(ProgressKeys.JeepUnlock(counter), 1);
        unlockpannel?.SetActive(true);
    }

    /// <summary>Closes the insufficient-score panel.</summary>
    public void latter()
    {
        Insuffitientpannel?.SetActive(false);
        SetCanvasMode(CanvasRenderMode.ScreenSpaceCamera);
    }

    /// <summary>Closes the purchase confirmation.</summary>
    public void Ok()
    {
        SetCanvasMode(CanvasRenderMode.ScreenSpaceCamera);
        unlockpannel?.SetActive(false);
    }

    public void play()
    {
        // Only an owned vehicle can be taken out; the play button is hidden for the others.
        if (Preferences.GetInt(ProgressKeys.JeepUnlock(counter)) != 1)
        {
            Log.Warning($"Grage: vehicle {counter} is not owned; it cannot be chosen");
            return;
        }
        // The chase uses this number as an index into its own vehicle tables, so they must keep
        // the order of vehiclelist.
        Preferences.SetInt(ProgressKeys.VehicleNo, counter);
        loadingpannel?.SetActive(true);
        mainpannel?.SetActive(false);
        Displayed()?.SetActive(false);
    }

    public void Back() => Scenes.Load("MainMenu");

    public void buttonClick() => buttonclick?.Play();

    /// <summary>True while the purchase confirmation or the insufficient-score panel is open.</summary>
    public bool IsDialogOpen =>
        (unlockpannel != null && unlockpannel.ActiveSelf) || (Insuffitientpannel != null && Insuffitientpannel.ActiveSelf);

    private void ShowCurrent()
    {
        // Switches every model off first, so whichever was showing, only the one at counter
        // remains.
        foreach (var v in vehiclelist) v?.SetActive(false);
        Displayed()?.SetActive(true);
        vehicledata();
    }

    private void ShowScore()
    {
        if (score != null) score.Value = ScoreText.Format(Preferences.GetInt(ProgressKeys.Score));
    }

    /// <summary>
    /// Gives null for an empty list or an index out of range, which callers pass over with null
    /// checks.
    /// </summary>
    private SceneObject? Displayed() => counter >= 0 && counter < Count ? vehiclelist[counter] : null;

    private VehiclePrice? Current() => Displayed()?.GetComponent<VehiclePrice>();

    private void SetCanvasMode(CanvasRenderMode mode)
    {
        var c = canvas?.GetComponent<Canvas>();
        if (c != null) c.RenderMode = mode;
    }
}
