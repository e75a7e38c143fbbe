namespace Content;

/// <summary>The names under which the chase game's screens are registered.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Garage = "Grage";
    public const string LevelSelection = "LevelSelection";
    public const string Gameplay = "Gameplay";
}
