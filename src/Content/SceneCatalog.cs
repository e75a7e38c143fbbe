using Engine;

namespace Content;

/// <summary>Every scene of the game, in build order. Build index 0 is the first scene.</summary>
public static class SceneCatalog
{
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Register("Boot", BootScene.Build);
        registry.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        registry.Register(DriveTestScene.Name, DriveTestScene.Build);
        return registry;
    }

    public static string FirstScene => "Boot";
}
