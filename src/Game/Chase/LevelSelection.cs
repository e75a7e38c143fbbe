using System.Globalization;
using Corvant.Analytics;
using Engine;
using Engine.UI;

/// <summary>
/// The level-selection screen: eight level buttons (child 1 of each is its lock mark, child 2 its
/// completed mark), the score, and the loading panel that opens the chosen level or goes back.
/// </summary>
public sealed class LevelSelection : Component
{
    public const int LockMarkChild = 1;
    public const int CompletedMarkChild = 2;

    public static LevelSelection? instance;

    public SceneObject?[] level = Array.Empty<SceneObject?>();
    public SceneObject? loadingpannel;
    public SceneObject? levelSelection;
    public Text? score;
    public AudioSource? buttonclick;
    public AudioSource? backgroundSound;

    static LevelSelection()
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
        levelUnlock();
        if (score != null) score.Value = ScoreText.Format(Preferences.GetInt(ProgressKeys.Score));
        StoredVolumes.Apply(buttonclick, backgroundSound);
        AnalyticsManager.Instance.SendEvent("LevelSelection");
    }

    public void levelUnlock()
    {
        for (int i = 0; i <= Preferences.GetInt(ProgressKeys.LevelComplete, 0) && i < level.Length; i++)
        {
            var button = level[i];
            if (button == null) continue;
            Child(button, LockMarkChild)?.SetActive(false);
            if (i < Preferences.GetInt(ProgressKeys.LevelComplete, 0)) Child(button, CompletedMarkChild)?.SetActive(true);
        }
        // A lock mark only shows; the button under it must not take a press or the keyboard focus.
        foreach (var button in level)
        {
            var control = button?.GetComponent<Button>();
            var lockMark = button == null ? null : Child(button, LockMarkChild);
            if (control != null) control.Interactable = lockMark == null || !lockMark.ActiveSelf;
        }
    }

    public void SelectLevel(int levelno)
    {
        if (!IsUnlocked(levelno))
        {
            Log.Warning($"LevelSelection: level {levelno + 1} is locked; it cannot be chosen");
            return;
        }
        Preferences.SetInt(ProgressKeys.LevelNumber, levelno);
        AnalyticsManager.Instance.SendEvent("Level " + (levelno + 1).ToString(CultureInfo.InvariantCulture) + " Select");
    }

    /// <summary>A level button: choose the level and, when it is unlocked, open it through the loading panel.</summary>
    public void PlayLevel(int levelno)
    {
        if (!IsUnlocked(levelno))
        {
            Log.Warning($"LevelSelection: level {levelno + 1} is locked; it cannot be chosen");
            return;
        }
        SelectLevel(levelno);
        Select();
    }

    public void Select()
    {
        loadingpannel?.SetActive(true);
        levelSelection?.SetActive(false);
    }

    public void back()
    {
        loadingpannel?.SetActive(true);
        var loading = loadingpannel?.GetComponent<Loading>();
        if (loading != null) loading.NextScene = "Grage";
        levelSelection?.SetActive(false);
    }

    public void ButtonClick() => buttonclick?.Play();

    private bool IsUnlocked(int levelno) =>
        levelno >= 0 && levelno < Math.Max(1, level.Length) && levelno <= Preferences.GetInt(ProgressKeys.LevelComplete, 0);

    private static SceneObject? Child(SceneObject obj, int index) =>
        index < obj.Transform.ChildCount ? obj.Transform.GetChild(index).SceneObject : null;
}
