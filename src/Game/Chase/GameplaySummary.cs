using Engine;
using Engine.UI;

/// <summary>
/// The gameplay scene's stand-in until the level run arrives: it shows the chosen level and
/// vehicle, and its Home button goes back to the main menu through the loading panel.
/// </summary>
public sealed class GameplaySummary : Component
{
    public SceneObject? mainpannel;
    public SceneObject? loadingpannel;
    public Text? levelTitle;
    public Text? vehicleTitle;
    public AudioSource? buttonclick;
    /// <summary>Level names by index; a missing one shows as "Level n".</summary>
    public string[] levelNames = Array.Empty<string>();
    /// <summary>Vehicle names by index.</summary>
    public string[] vehicleNames = Array.Empty<string>();
    /// <summary>The vehicle models by index; only the chosen one is shown.</summary>
    public SceneObject?[] vehicles = Array.Empty<SceneObject?>();

    public int LevelIndex => Preferences.GetInt(ProgressKeys.LevelNumber);
    public int VehicleIndex => Preferences.GetInt(ProgressKeys.VehicleNo);

    protected override void Start()
    {
        int level = LevelIndex, vehicle = VehicleIndex;
        if (levelTitle != null)
            levelTitle.Value = $"Level {level + 1}" + (level >= 0 && level < levelNames.Length ? " · " + levelNames[level] : "");
        if (vehicleTitle != null)
            vehicleTitle.Value = vehicle >= 0 && vehicle < vehicleNames.Length ? vehicleNames[vehicle] : $"Vehicle {vehicle + 1}";
        for (int i = 0; i < vehicles.Length; i++) vehicles[i]?.SetActive(i == vehicle);
    }

    public void Home()
    {
        loadingpannel?.SetActive(true);
        var loading = loadingpannel?.GetComponent<Loading>();
        if (loading != null) loading.NextScene = "MainMenu";
        mainpannel?.SetActive(false);
    }

    public void buttonClick() => buttonclick?.Play();
}
