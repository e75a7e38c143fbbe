using Engine;

namespace Content;

/// <summary>Every scene of the game, in build order. Build index 0 is the first scene.</summary>
public static class SceneCatalog
{
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Register(SceneNames.MainMenu, MainMenuScene.Build);
        registry.Register(SceneNames.Garage, GarageScene.Build);
        registry.Register(SceneNames.LevelSelection, LevelSelectionScene.Build);
        registry.Register(SceneNames.Gameplay, Gameplay.LevelRunScene.Build);
        registry.Register("Boot", BootScene.Build);
        registry.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        return registry;
    }

    public static string FirstScene => SceneNames.MainMenu;
}
