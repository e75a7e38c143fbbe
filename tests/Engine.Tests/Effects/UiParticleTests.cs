/*
 * Runs particle effects inside a UI canvas and checks both the simulated pieces and the draw
 * commands they become. The confetti test stops scaled time, advances the host by real time alone,
 * then compares particle positions, painted vertices and a click on the button beneath. The other
 * test paints a graphic that has no system to draw.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Effects;

public class UiParticleTests
{
    [Fact]
    public void Ui_confetti_falls_over_the_canvas_while_time_is_stopped_and_lets_clicks_through()
    {
        using var ui = new UiFixture(1920, 1080);
        int clicks = 0;
        var button = ui.Button("Claim", new Vector2(0.5f, 0.5f), new Vector2(400, 120));
        button.OnClick.AddListener(() => clicks++);
        var confetti = ParticlePresets.CreateUiConfetti(ui.Root);
        // Stopped before the first step, so the pieces can only come from the real time advanced
        // below.
        Time.Scale = 0;
        ui.Step();

        ui.Host.AdvanceRealTime(1.0);

        Assert.True(confetti.IsUiSpace);
        Assert.True(confetti.ParticleCount > 100, $"{confetti.ParticleCount} pieces");
        // Pieces start at the top strip and fall: in canvas units below the strip, inside the width.
        Assert.All(confetti.Particles.ToArray(), p =>
        {
            // Canvas x is measured from the centre: 1920 wide gives -960 to 960.
            Assert.InRange(p.Position.X, -960f, 960f);
            Assert.True(p.Position.Y < 20f);
        });

        var list = ui.Paint();
        // Six vertices make one piece, two triangles each.
        int pieces = list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles && ReferenceEquals(c.Texture, ParticleTextures.Square)).Sum(c => c.Count) / 6;
        Assert.InRange(pieces, 1, confetti.ParticleCount);
        // Takes the last pieces * 6 vertices, which relies on the confetti being painted after
        // everything else.
        var v = list.Vertices.ToArray().Where((_, i) => i >= list.Vertices.Length - pieces * 6).Select(x => x.Position).ToArray();
        Assert.All(v, p => Assert.InRange(p.Y, -40f, 1120f));

        ui.Click(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_particle_graphic_without_a_system_warns_and_draws_nothing()
    {
        using var ui = new UiFixture();
        var obj = new SceneObject("Lonely", ui.Root);
        RectTransform.Of(obj);
        obj.AddComponent<ParticleGraphic>();
        Assert.True(ui.Host.LogCapture!.Contains("has no ParticleSystem"));
        Assert.DoesNotContain(ui.Paint().Commands, c => c.Kind == DrawCommandKind.Triangles && ReferenceEquals(c.Texture, ParticleTextures.SoftDot));
    }
}
