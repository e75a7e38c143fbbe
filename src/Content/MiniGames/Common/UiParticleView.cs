using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.MiniGames;

/// <summary>
/// Draws a particle system on a canvas, in the canvas units of this element (particles in the
/// system's local space, y up, around the element's pivot). The system itself stays disabled so
/// the 3D view never draws it; this view advances it on real time, which keeps it playing while
/// the game's time is stopped.
/// </summary>
public sealed class UiParticleView : Graphic
{
    public ParticleSystem? System;

    protected override void Update() => System?.Simulate(Time.UnscaledDeltaTime);

    protected override void Paint(UiPaintContext context)
    {
        var system = System;
        if (system == null || system.ParticleCount == 0) return;
        var texture = system.Texture;
        foreach (ref readonly var p in system.Particles)
        {
            float half = system.SizeOf(p) * 0.5f;
            if (half <= 0f) continue;
            var color = context.Fade(system.ColorOf(p) * DrawColor);
            float a = p.Rotation * MathF.PI / 180f;
            var right = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            var up = new Vector2(-right.Y, right.X);
            var c = new Vector2(p.Position.X, p.Position.Y);
            var tl = c - right + up;
            var tr = c + right + up;
            var br = c + right - up;
            var bl = c - right - up;
            context.AddTriangle(tl, tr, br, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), color, texture);
            context.AddTriangle(tl, br, bl, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), color, texture);
        }
    }

    /// <summary>A full-screen confetti layer under <paramref name="parent"/>; its system bursts from the bottom centre when played.</summary>
    public static ParticleSystem CreateConfetti(Transform parent, string name = "Confetti")
    {
        var rt = UiBuilder.Rect(parent, name);
        rt.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, -40));
        var system = rt.SceneObject.AddComponent<ParticleSystem>(ConfigureCannon);
        system.Enabled = false;
        rt.SceneObject.AddComponent<UiParticleView>(v => { v.System = system; v.RaycastTarget = false; });
        return system;
    }

    /// <summary>A burst of paper shot up from below that flutters down over the screen.</summary>
    public static void ConfigureCannon(ParticleSystem p)
    {
        p.Seed = 4242;
        p.SimulationSpace = ParticleSpace.Local;
        p.UseUnscaledTime = true;
        p.PlayOnAwake = false;
        p.Shape = ParticleShape.Cone(28f, 160f);
        p.StartSpeed = new FloatRange(1300f, 2000f);
        p.StartLifetime = new FloatRange(2.2f, 3.2f);
        p.StartSize = new FloatRange(18f, 34f);
        p.StartRotation = new FloatRange(0, 360);
        p.AngularVelocity = new FloatRange(-540, 540);
        p.StartColorPalette = ParticlePresets.ConfettiColors;
        p.ColorOverLifetime = ColorGradient.FadeOut(0.75f);
        p.GravityModifier = 110f;
        p.Drag = 1.1f;
        p.EmissionRate = 0f;
        p.Bursts.Clear();
        p.Bursts.Add(new ParticleBurst(0f, 110));
        p.Bursts.Add(new ParticleBurst(0.15f, 60));
        p.Duration = 0.3f;
        p.Loop = false;
        p.MaxParticles = 400;
        p.Texture = ParticleTextures.Square;
    }
}
