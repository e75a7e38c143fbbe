using Engine;

namespace Content.Gameplay.City;

/// <summary>
/// The colours of one district under one sky: the sun, the ambient light, the sky and fog, and
/// whether windows and street lamps glow (at dusk and in the rain they do).
/// </summary>
public sealed record StageLook(
    LevelWeather Weather,
    Color Sky,
    Color Fog,
    float FogStart,
    float FogEnd,
    Color Sun,
    float SunIntensity,
    Color Ambient,
    float SunPitch,
    float SunYaw,
    bool LightsOn,
    Color Ground,
    Color Asphalt,
    Color Water)
{
    public static StageLook For(LevelWeather weather, CityLevelLookHint hint = default) => weather switch
    {
        LevelWeather.Dusk => new(weather, Color.FromHex("#C9826B"), Color.FromHex("#A9788A"), 90f, 420f,
            new Color(1f, 0.62f, 0.42f), 0.75f, new Color(0.34f, 0.3f, 0.42f), 14f, 250f, true,
            Color.FromHex("#6E6A66"), Color.FromHex("#3A3B40"), Color.FromHex("#3B4E73")),
        LevelWeather.Rain => new(weather, Color.FromHex("#5F6B78"), Color.FromHex("#66717D"), 40f, 300f,
            new Color(0.75f, 0.8f, 0.9f), 0.5f, new Color(0.4f, 0.43f, 0.5f), 55f, 30f, true,
            Color.FromHex("#5E6165"), Color.FromHex("#2C2E33"), Color.FromHex("#34556B")),
        _ => new(weather, Color.FromHex("#9CC8EE"), Color.FromHex("#B8D0E6"), 160f, 520f,
            new Color(1f, 0.95f, 0.84f), 1.05f, new Color(0.46f, 0.49f, 0.56f), 48f, 35f, false,
            hint.Grass ? Color.FromHex("#7C9A5E") : Color.FromHex("#9A9890"), Color.FromHex("#45474D"), Color.FromHex("#3D7DB0")),
    };
}

/// <summary>What the district's theme says about its ground.</summary>
public readonly record struct CityLevelLookHint(bool Grass);
