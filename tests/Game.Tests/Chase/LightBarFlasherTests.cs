/*
 * Runs a LightBarFlasher with one red and one blue lamp frame by frame and works out from its
 * Phase which emission each lamp should have. The expected colour is computed here independently,
 * through Glow, and compared on every frame, while two counters make sure that both sides were
 * really seen lit.
 */
using Engine;

namespace Game.Tests.Chase;

public sealed class LightBarFlasherTests
{
    [Fact]
    public void Each_side_glows_full_only_in_its_flashes_and_a_new_colour_shows_at_once()
    {
        using var host = new HeadlessHost();
        var bar = new SceneObject("Light Bar");
        var red = new SceneObject("Red").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1));
        var blue = new SceneObject("Blue").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1));
        var flasher = bar.AddComponent<LightBarFlasher>(f => { f.redLamps = new MeshRenderer?[] { red }; f.blueLamps = new MeshRenderer?[] { blue }; });

        int redFull = 0, blueFull = 0, frames = 0;
        // 96 frames of 1/60 s make 1.6 s, which is two full cycles.
        for (int i = 0; i < 96; i++)
        {
            // The colour changes before the frame is advanced, so that same frame must already
            // show it.
            if (i == 60) flasher.red = new Color(0.5f, 1f, 0f);
            host.AdvanceRealTime(1 / 60.0);
            frames++;
            // Local runs from 0 to 1 within each half of the cycle. Phase 0.75 gives 0.25 / 0.5 =
            // 0.5, which lies in the second flash, so blue is full and red is dim.
            float phase = flasher.Phase, local = phase % 0.5f / 0.5f;
            bool flash = local < 0.2f || (local > 0.32f && local < 0.52f);
            var redColour = i >= 60 ? new Color(0.5f, 1f, 0f) : new Color(1f, 0.12f, 0.1f);
            Assert.Equal(Glow(redColour, phase < 0.5f && flash, flasher.dimLevel), red.Material.Emission);
            Assert.Equal(Glow(flasher.blue, phase >= 0.5f && flash, flasher.dimLevel), blue.Material.Emission);
            if (phase < 0.5f && flash) redFull++;
            if (phase >= 0.5f && flash) blueFull++;
        }
        // Each side flashes in its own half of the 0.8 s cycle: both were seen lit.
        Assert.True(redFull > 0 && blueFull > 0, $"red lit {redFull}, blue lit {blueFull} of {frames} frames");
    }

    private static Color Glow(Color c, bool on, float dim)
    {
        // Scaling all three channels alike keeps the hue of a dimmed lamp.
        float k = on ? 1f : dim;
        return new Color(c.R * k, c.G * k, c.B * k);
    }
}
