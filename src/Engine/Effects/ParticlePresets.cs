using System.Numerics;

namespace Engine;

/// <summary>
/// Ready-made effects. Each <c>Create…</c> makes an object with a configured
/// <see cref="ParticleSystem"/>; each <c>Configure…</c> sets up an existing one.
/// </summary>
public static class ParticlePresets
{
    public static ParticleSystem CreateRain(Transform? parent = null) => Create("Rain", parent, ConfigureRain);
    public static ParticleSystem CreateSmoke(Transform? parent = null) => Create("Smoke", parent, ConfigureSmoke);
    public static ParticleSystem CreateSparks(Transform? parent = null) => Create("Sparks", parent, ConfigureSparks);
    public static ParticleSystem CreateFlame(Transform? parent = null) => Create("Flame", parent, ConfigureFlame);
    public static ParticleSystem CreateConfetti(Transform? parent = null) => Create("Confetti", parent, ConfigureConfetti);

    /// <summary>A fireball with sparks flying out (the sparks are a child object).</summary>
    public static ParticleSystem CreateExplosion(Transform? parent = null)
    {
        var fire = Create("Explosion", parent, ConfigureExplosion);
        Create("Explosion Sparks", fire.Transform, ConfigureSparks);
        return fire;
    }

    /// <summary>
    /// Confetti over a UI screen: a strip along the top of <paramref name="parent"/> (a canvas or a
    /// panel) that rains paper down over it, drawn by the UI in canvas units. It runs on real time,
    /// so it plays while the game's time is stopped, and never blocks the pointer.
    /// </summary>
    public static ParticleSystem CreateUiConfetti(Transform parent, float width = 1920f, float height = 1080f)
    {
        var rect = Engine.UI.RectTransform.Of(new SceneObject("Confetti", parent));
        rect.Place(new Vector2(0.5f, 1f), new Vector2(width, 0f), Vector2.Zero, new Vector2(0.5f, 1f));
        var obj = rect.SceneObject;
        var system = obj.AddComponent<ParticleSystem>(p => ConfigureUiConfetti(p, width, height));
        obj.AddComponent<Engine.UI.ParticleGraphic>();
        return system;
    }

    /// <summary>Confetti in canvas units (the strip is <paramref name="width"/> wide; pieces fall about <paramref name="height"/>).</summary>
    public static void ConfigureUiConfetti(ParticleSystem p, float width = 1920f, float height = 1080f)
    {
        ConfigureConfetti(p);
        p.SimulationSpace = ParticleSpace.Local;
        p.UseUnscaledTime = true;
        p.Shape = ParticleShape.Box(new Vector3(width, 20f, 0f));
        p.StartSpeed = new FloatRange(-60f, -220f);
        p.StartSize = new FloatRange(18f, 30f);
        // Canvas units are pixels of the reference screen, not metres: fall with a steady pull.
        p.GravityModifier = 0f;
        p.Force = new Vector3(0f, -height * 0.35f, 0f);
        p.Drag = 0.8f;
        p.StartLifetime = new FloatRange(3f, 4.5f);
    }

    private static ParticleSystem Create(string name, Transform? parent, Action<ParticleSystem> configure)
    {
        var obj = new SceneObject(name, parent);
        var system = obj.AddComponent(configure);
        system.ReserveForPeak();
        return system;
    }

    /// <summary>Streaks falling around the main camera.</summary>
    public static void ConfigureRain(ParticleSystem p)
    {
        p.FollowCamera = true;
        p.CameraOffset = new Vector3(0, 10f, 6f);
        p.Shape = ParticleShape.Box(new Vector3(36f, 0.5f, 36f));
        p.StartSpeed = new FloatRange(-20f, -16f);
        p.StartLifetime = new FloatRange(1.0f, 1.3f);
        p.StartSize = new FloatRange(0.025f, 0.04f);
        p.StartColor = new Color(0.75f, 0.82f, 0.95f, 0.45f);
        p.EmissionRate = 1600f;
        p.MaxParticles = 3000;
        p.RenderMode = ParticleRenderMode.Stretched;
        p.LengthScale = 0.045f;
        p.Duration = 1f;
        p.Loop = true;
        p.Prewarm = true;
        p.Texture = ParticleTextures.SoftDot;
    }

    /// <summary>Grey puffs that rise, grow and fade.</summary>
    public static void ConfigureSmoke(ParticleSystem p)
    {
        p.Shape = ParticleShape.Cone(18f, 0.3f);
        p.StartSpeed = new FloatRange(0.6f, 1.3f);
        p.StartLifetime = new FloatRange(2.5f, 4f);
        p.StartSize = new FloatRange(0.5f, 0.9f);
        p.EndSizeMultiplier = 3.2f;
        p.StartRotation = new FloatRange(0, 360);
        p.AngularVelocity = new FloatRange(-25, 25);
        p.StartColor = new Color(0.3f, 0.3f, 0.32f, 0.8f);
        p.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.12f, Color.White), (0.6f, new Color(0.9f, 0.9f, 0.9f, 0.7f)), (1f, Color.White.WithAlpha(0f)));
        p.GravityModifier = -0.03f;
        p.Drag = 0.4f;
        p.EmissionRate = 14f;
        p.MaxParticles = 120;
        p.Prewarm = true;
        p.Texture = ParticleTextures.Puff;
    }

    /// <summary>One burst of bright sparks that fall and die (a crash).</summary>
    public static void ConfigureSparks(ParticleSystem p)
    {
        p.Shape = ParticleShape.Sphere(0.1f);
        p.StartSpeed = new FloatRange(4f, 10f);
        p.StartLifetime = new FloatRange(0.35f, 0.9f);
        p.StartSize = new FloatRange(0.05f, 0.1f);
        p.StartColor = new Color(1f, 0.85f, 0.4f);
        p.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, new Color(1f, 0.6f, 0.25f)), (1f, new Color(0.8f, 0.2f, 0.05f, 0f)));
        p.GravityModifier = 1f;
        p.Drag = 0.5f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 70));
        p.Duration = 1f;
        p.Loop = false;
        p.MaxParticles = 200;
        p.RenderMode = ParticleRenderMode.Stretched;
        p.LengthScale = 0.03f;
        p.Blend = ParticleBlend.Additive;
    }

    /// <summary>A ball of fire that swells, darkens to smoke and fades.</summary>
    public static void ConfigureExplosion(ParticleSystem p)
    {
        p.Shape = ParticleShape.Sphere(0.4f);
        p.StartSpeed = new FloatRange(1.5f, 5f);
        p.StartLifetime = new FloatRange(0.6f, 1.2f);
        p.StartSize = new FloatRange(0.8f, 1.6f);
        p.EndSizeMultiplier = 2.6f;
        p.StartRotation = new FloatRange(0, 360);
        p.AngularVelocity = new FloatRange(-60, 60);
        p.StartColor = Color.White;
        p.ColorOverLifetime = new ColorGradient(
            (0f, new Color(1f, 0.95f, 0.6f)), (0.25f, new Color(1f, 0.55f, 0.15f)),
            (0.6f, new Color(0.3f, 0.28f, 0.26f, 0.7f)), (1f, new Color(0.2f, 0.2f, 0.2f, 0f)));
        p.Drag = 2f;
        p.GravityModifier = -0.05f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 40));
        p.Duration = 1.5f;
        p.Loop = false;
        p.MaxParticles = 80;
        p.Texture = ParticleTextures.Puff;
    }

    /// <summary>A steady fire (a burning wreck).</summary>
    public static void ConfigureFlame(ParticleSystem p)
    {
        p.Shape = ParticleShape.Cone(10f, 0.25f);
        p.StartSpeed = new FloatRange(0.8f, 1.8f);
        p.StartLifetime = new FloatRange(0.45f, 0.85f);
        p.StartSize = new FloatRange(0.5f, 0.8f);
        p.EndSizeMultiplier = 0.3f;
        p.StartRotation = new FloatRange(0, 360);
        p.StartColor = Color.White;
        p.ColorOverLifetime = new ColorGradient(
            (0f, new Color(1f, 0.75f, 0.3f, 0.45f)), (0.35f, new Color(1f, 0.38f, 0.06f, 0.4f)), (1f, new Color(0.6f, 0.06f, 0.01f, 0f)));
        p.GravityModifier = -0.25f;
        p.EmissionRate = 45f;
        p.MaxParticles = 100;
        p.Blend = ParticleBlend.Additive;
    }

    /// <summary>Coloured paper that flutters down (a win).</summary>
    public static void ConfigureConfetti(ParticleSystem p)
    {
        p.Shape = ParticleShape.Box(new Vector3(8f, 0.2f, 2f));
        p.StartSpeed = new FloatRange(-0.5f, -2.5f);
        p.StartLifetime = new FloatRange(3f, 5f);
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.StartRotation = new FloatRange(0, 360);
        p.AngularVelocity = new FloatRange(-360, 360);
        p.StartColorPalette = ConfettiColors;
        p.ColorOverLifetime = ColorGradient.FadeOut(0.8f);
        p.GravityModifier = 0.25f;
        p.Drag = 0.9f;
        p.EmissionRate = 60f;
        p.Bursts.Add(new ParticleBurst(0f, 120));
        p.Duration = 3f;
        p.Loop = false;
        p.MaxParticles = 600;
        p.Texture = ParticleTextures.Square;
    }

    /// <summary>The game's palette: gold, police blue, siren red, green, off-white.</summary>
    public static readonly Color[] ConfettiColors =
    {
        Color.FromHex("#FFC107"), Color.FromHex("#1E4FD8"), Color.FromHex("#E53935"), Color.FromHex("#43A047"), Color.FromHex("#F5F7FA"),
    };
}
