using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The loading panel of every screen. When the panel first shows, it puts the time scale back to
/// 1 and starts loading <see cref="NextScene"/> with activation held back; the bar then fills over
/// five seconds of scaled time and releases the new scene when it is full.
/// </summary>
public sealed class Loading : Component
{
    public const float FillSeconds = 5f;
    public const float ReleaseAt = 0.99f;
    public const string DoneText = "Done!";
    /// <summary>Where a panel whose target is not a known scene leads instead.</summary>
    public const string FallbackScene = "MainMenu";

    // A whole percentage with the sign right after the number, whatever the machine's culture.
    private static readonly NumberFormatInfo PercentFormat = new() { PercentPositivePattern = 1, PercentNegativePattern = 1 };

    public string NextScene = "";
    public Image? LoadingIMG;
    public Text? loadingpercent;
    public SceneOperation? async;
    public bool oneCall = true;

    protected override void Start()
    {
        Time.Scale = 1f;
        string target = NextScene;
        if (string.IsNullOrEmpty(target) || !Scenes.Registry.Contains(target))
        {
            Log.Error($"Loading: no scene named '{target}'; going to {FallbackScene} instead");
            target = FallbackScene;
        }
        async = Scenes.LoadAsync(target);
        async.AllowSceneActivation = false;
        oneCall = true;
        if (LoadingIMG == null)
        {
            // Without a bar there is nothing to wait for: release the scene at once.
            Log.Error("Loading: the panel has no progress bar; the next scene opens at once");
            async.AllowSceneActivation = true;
            oneCall = false;
        }
    }

    protected override void Update()
    {
        if (!oneCall || LoadingIMG == null) return;
        // The image keeps its fill within 0..1, so the text never passes a hundred percent.
        LoadingIMG.FillAmount += Time.DeltaTime / FillSeconds;
        if (loadingpercent != null) loadingpercent.Value = LoadingIMG.FillAmount.ToString("P0", PercentFormat);
        if (LoadingIMG.FillAmount >= ReleaseAt && oneCall)
        {
            LoadingIMG.FillAmount = 1f;
            if (loadingpercent != null) loadingpercent.Value = DoneText;
            if (async != null) async.AllowSceneActivation = true;
            oneCall = false;
        }
    }
}
