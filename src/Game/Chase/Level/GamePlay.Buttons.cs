using Engine;
using Platform.Vehicles;

public sealed partial class GamePlay
{
    public const float PausedTimeScale = 0.01f;

    /// <summary>Whether the last pause silenced a running engine, so that Resume starts it again.</summary>
    private bool _engineStoppedByPause;

    /// <summary>Slows the game to 1 % (not 0, so the world does not freeze solid) and shows the pause panel.</summary>
    public void Pausegame()
    {
        Time.Scale = PausedTimeScale;
        StoreTime();
        pausepannel?.SetActive(true);
        var engine = VehicleAudio;
        _engineStoppedByPause |= engine != null && engine.IsPlaying;
        engine?.Stop();
    }

    /// <summary>
    /// Back to full speed. The engine comes back only if the pause silenced it: paused in the
    /// intro (before the engine starts) or at the end (after it stopped), it stays quiet.
    /// </summary>
    public void Resume()
    {
        pausepannel?.SetActive(false);
        Time.Scale = 1f;
        if (_engineStoppedByPause && !levelEnded) VehicleAudio?.Play();
        _engineStoppedByPause = false;
    }

    /// <summary>Back to the main menu through the loading panel; the target is set before the panel starts loading.</summary>
    public void Home()
    {
        loadingpannel?.SetActive(true);
        var loading = loadingpannel?.GetComponent<Loading>();
        if (loading != null) loading.NextScene = "MainMenu";
    }

    /// <summary>The same scene again, at once.</summary>
    public void Restart()
    {
        Time.Scale = 1f;
        Scenes.Load(Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>On to the scene the loading panel was set up with; "levelnumber" stays as it is.</summary>
    public void Next()
    {
        loadingpannel?.SetActive(true);
        Time.Scale = 1f;
    }

    /// <summary>The siren button: starts or silences the siren in turn.</summary>
    public void Horn()
    {
        if (isplaying) horn?.Play();
        else horn?.Stop();
        isplaying = !isplaying;
    }

    public void buttonClick() => buttonclick?.Play();

    public void SterringControl()
    {
        sterrinwheel?.SetActive(false);
        Arrows?.SetActive(true);
        VehicleInput.MobileMode = MobileInputMode.SteeringWheel;
    }

    public void ArrowsControl()
    {
        sterrinwheel?.SetActive(true);
        Arrows?.SetActive(false);
        VehicleInput.MobileMode = MobileInputMode.TouchButtons;
    }
}
