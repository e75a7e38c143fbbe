using Corvant.Analytics;
using Engine;
using Engine.UI;

/// <summary>
/// The main menu: score, play, settings (volumes and driving input), exit confirmation and the
/// three outside links. Every value it shows or changes lives in the preference store.
/// </summary>
public sealed class Mainmenu : Component
{
    public static Mainmenu? instance;

    public SceneObject? Mainpannel;
    public SceneObject? loadingpannel;
    public SceneObject? ExitPannel;
    public SceneObject? Settingpannel;
    public Text? score;
    public AudioSource? buttonclick;
    public AudioSource? backgroundSound;
    public Slider? volumeSlider;
    public Slider? musicSlider;
    /// <summary>The marks on the three driving-input choices (0 touch buttons, 1 steering wheel, 2 tilt); the stored one is shown.</summary>
    public SceneObject?[] controlMarks = Array.Empty<SceneObject?>();
    /// <summary>The outside links; null uses the game's own (<see cref="StoreLinks.ForThisGame"/>).</summary>
    public StoreLinks? links;

    static Mainmenu()
    {
        EngineRuntime.RegisterStaticReset(() => instance = null);
    }

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        if (score != null) score.Value = ScoreText.Format(Preferences.GetInt(ProgressKeys.Score));
        if (Preferences.GetInt(ProgressKeys.Setting) == 1)
        {
            if (volumeSlider != null) volumeSlider.Value = Preferences.GetFloat(ProgressKeys.Volume);
            if (musicSlider != null) musicSlider.Value = Preferences.GetFloat(ProgressKeys.Music);
        }
        ShowControlMark();
        AnalyticsManager.Instance.SendEvent("MainMenu");
    }

    public void Play()
    {
        Mainpannel?.SetActive(false);
        loadingpannel?.SetActive(true);
    }

    public void MoreGame() => Links.Open(Pages.DeveloperPage);

    public void RateUs() => Links.Open(Pages.StorePage);

    public void Policy() => Links.Open(Pages.PrivacyPolicy);

    private StoreLinks Pages => links ??= StoreLinks.ForThisGame();

    public void Exit()
    {
        ExitPannel?.SetActive(true);
        Mainpannel?.SetActive(false);
    }

    public void Yes() => Application.Quit();

    public void No()
    {
        ExitPannel?.SetActive(false);
        Mainpannel?.SetActive(true);
    }

    public void Setting()
    {
        Settingpannel?.SetActive(true);
        Preferences.SetInt(ProgressKeys.Setting, 1);
        // From now on the stored volumes are applied everywhere; an absent one would read 0 and
        // silence the game, so the sliders' current positions are stored first.
        if (!Preferences.HasKey(ProgressKeys.Music) && musicSlider != null) Preferences.SetFloat(ProgressKeys.Music, musicSlider.Value);
        if (!Preferences.HasKey(ProgressKeys.Volume) && volumeSlider != null) Preferences.SetFloat(ProgressKeys.Volume, volumeSlider.Value);
        ShowControlMark();
    }

    /// <summary>Closes the settings panel (bound to its close button and to Escape).</summary>
    public void CloseSetting() => Settingpannel?.SetActive(false);

    public void ControlSelection(int control)
    {
        Preferences.SetInt(ProgressKeys.Controller, control);
        ShowControlMark();
    }

    public void Buttonclick() => buttonclick?.Play();

    private void ShowControlMark()
    {
        int current = Preferences.GetInt(ProgressKeys.Controller);
        for (int i = 0; i < controlMarks.Length; i++) controlMarks[i]?.SetActive(i == current);
    }
}
