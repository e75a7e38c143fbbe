using Content;
using Engine;
using Engine.UI;

namespace Game.Tests.Startup;

/// <summary>
/// The main menu's icons can be drawn ahead (while the window opens); the menu built afterwards
/// shows those very sprites and draws none of its own.
/// </summary>
public class MenuArtPreparationTests
{
    [Fact]
    public void Every_icon_of_the_built_menu_is_one_drawn_ahead()
    {
        using var host = new HeadlessHost(SceneCatalog.CreateRegistry());
        var prepared = MainMenuScene.PrepareArt();
        int cachedBefore = SpriteFactory.CachedCount;

        host.LoadScene(SceneNames.MainMenu);
        host.Step(2, 1 / 60f);

        var icons = SceneObject.FindComponents<Image>(includeInactive: true)
            .Select(i => i.Sprite)
            .OfType<Sprite>()
            .Where(s => s.Name.StartsWith("icon ", StringComparison.Ordinal) || s.Name.StartsWith("color icon ", StringComparison.Ordinal))
            .Distinct()
            .ToList();
        Assert.NotEmpty(icons);
        var missing = icons.Where(s => !prepared.Any(p => ReferenceEquals(p, s))).Select(s => s.Name).ToList();
        Assert.True(missing.Count == 0, "drawn by the menu itself, not ahead: " + string.Join(", ", missing));
        // Everything drawn ahead is used, and the menu's other sprites (panels, shadows) came on top.
        Assert.All(prepared, p => Assert.Contains(p, icons));
        Assert.True(SpriteFactory.CachedCount > cachedBefore);
    }
}
