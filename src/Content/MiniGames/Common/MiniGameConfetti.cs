using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.MiniGames;

/// <summary>The confetti cannon of the reward screens, drawn by the UI on real time.</summary>
internal static class MiniGameConfetti
{
    /// <summary>A confetti layer under <paramref name="parent"/> (a canvas): its system bursts up from the bottom centre when played.</summary>
    public static ParticleSystem Create(Transform parent, string name = "Confetti")
    {
        var rt = UiBuilder.Rect(parent, name);
        rt.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, -40));
        var system = rt.SceneObject.AddComponent<ParticleSystem>(ConfigureCannon);
        rt.SceneObject.AddComponent<ParticleGraphic>();
        return system;
    }

    /// <summary>A burst of paper shot up from below that flutters down over the screen (canvas units, real time).</summary>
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
        // Canvas units, not metres: a strong pull brings the paper back down within the screen.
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
