using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>The light and air of a district: sun, sky, fog, and how many windows and lamps are lit.</summary>
public sealed record CityLook
{
    public Color Sky { get; init; } = Color.FromHex("#9CC3E6");
    public Color Sun { get; init; } = new(1f, 0.95f, 0.85f);
    public float SunIntensity { get; init; } = 0.95f;
    public Color Ambient { get; init; } = new(0.42f, 0.45f, 0.52f);
    /// <summary>Sun direction as pitch (degrees below the horizon) and yaw.</summary>
    public Vector2 SunAngles { get; init; } = new(48f, -35f);
    public Color Fog { get; init; } = Color.FromHex("#B7CBE0");
    public float FogStart { get; init; } = 120f;
    public float FogEnd { get; init; } = 340f;
    /// <summary>Share of windows lit (0..1).</summary>
    public float LitWindows { get; init; } = 0.22f;
    /// <summary>Street-lamp glow (0: off).</summary>
    public float LampGlow { get; init; } = 0.55f;

    /// <summary>Warm daylight.</summary>
    public static CityLook Day { get; } = new();

    /// <summary>Low orange sun, darker sky, most windows and every lamp lit.</summary>
    public static CityLook Dusk { get; } = new()
    {
        Sky = Color.FromHex("#E79A6E"),
        Sun = new Color(1f, 0.7f, 0.45f),
        SunIntensity = 0.75f,
        Ambient = new Color(0.32f, 0.3f, 0.4f),
        SunAngles = new Vector2(14f, 70f),
        Fog = Color.FromHex("#B98A7E"),
        FogStart = 80f,
        FogEnd = 320f,
        LitWindows = 0.6f,
        LampGlow = 1f,
    };

    /// <summary>Grey and wet: a low cloud light, thick fog, lamps on.</summary>
    public static CityLook Rain { get; } = new()
    {
        Sky = Color.FromHex("#7D8A99"),
        Sun = new Color(0.8f, 0.84f, 0.9f),
        SunIntensity = 0.55f,
        Ambient = new Color(0.42f, 0.45f, 0.5f),
        SunAngles = new Vector2(60f, 20f),
        Fog = Color.FromHex("#8390A0"),
        FogStart = 50f,
        FogEnd = 260f,
        LitWindows = 0.4f,
        LampGlow = 0.9f,
    };

    /// <summary>
    /// How far a camera needs to see: the fog is full there, so a camera that clears to
    /// <see cref="Fog"/> and ends here shows a seamless horizon without drawing the far city.
    /// </summary>
    public float ViewDistance => FogEnd + 10f;

    /// <summary>Sets the scene's fog and creates its sun; gives the sun's object.</summary>
    public SceneObject Apply(Transform? parent = null)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Fog;
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;
        var sun = new SceneObject("Sun", parent);
        sun.Transform.EulerAngles = new Vector3(SunAngles.X, SunAngles.Y, 0);
        sun.AddComponent<DirectionalLight>(l => { l.Color = Sun; l.Intensity = SunIntensity; l.AmbientColor = Ambient; });
        return sun;
    }
}
