/*
 * CreateRegistry ties each scene name to the method that builds it and returns a new registry on
 * each call. No scene is built here; only the Build methods are handed over.
 */
using Content.Ads;
using Content.MiniGames.Standalone;
using Engine;

namespace Content;

/// <summary>Every scene of the game, in build order. Build index 0 is the first scene.</summary>
public static class SceneCatalog
{
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        // The order of these calls is the build order: main menu 0, garage 1, level selection 2,
        // gameplay 3. A scene inserted higher up shifts the index of those after it.
        registry.Register(SceneNames.MainMenu, MainMenuScene.Build);
        registry.Register(SceneNames.Garage, GarageScene.Build);
        registry.Register(SceneNames.LevelSelection, LevelSelectionScene.Build);
        registry.Register(SceneNames.Gameplay, Gameplay.LevelRunScene.Build);
        registry.Register("Boot", BootScene.Build);
        registry.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        registry.Register(MiniGames.LuckyWheelScene.Name, MiniGames.LuckyWheelScene.Build);
        registry.Register(MiniGames.SlotMachineScene.Name, MiniGames.SlotMachineScene.Build);
        registry.Register(MiniGames.TreasureHuntScene.Name, MiniGames.TreasureHuntScene.Build);
        // Stand-alone mini-games: nothing in the game opens them; --scene NAME does.
        registry.Register(ClawMachineScene.Name, ClawMachineScene.Build);
        registry.Register(KnifeHitScene.Name, KnifeHitScene.Build);
        registry.Register(CoinDropScene.Name, CoinDropScene.Build);
        registry.Register(AdsTestScene.Name, AdsTestScene.Build);
        registry.Register(DriveTestScene.Name, DriveTestScene.Build);
        return registry;
    }

    /// <summary>
    /// Keep this equal to the first name registered above, so that it agrees with build index 0.
    /// </summary>
    public static string FirstScene => SceneNames.MainMenu;
}
