using Content.City;

namespace Content.Gameplay;

/// <summary>How a level's sky looks: warm daylight, dusk with lit windows, or rain under a grey sky.</summary>
public enum LevelWeather { Daylight, Dusk, Rain }

/// <summary>
/// One chase: its district (a <see cref="CityLevelPreset"/>), what it pays, how long it lasts,
/// the objective, the weather, how much traffic there is and how the robbers drive.
/// </summary>
public sealed record LevelDesign(
    int Index,
    CityLevelPreset City,
    int Score,
    float TimeSeconds,
    string Instruction,
    LevelWeather Weather,
    int TrafficCars,
    float RobberSkill,
    float RobberTopSpeed,
    float RobberAcceleration)
{
    public string Name => City.District.Name;
}

/// <summary>
/// The eight chases in play order (index = "levelnumber"). Each is harder than the one before:
/// the robbers drive faster and plan further ahead, and the clock gives less time per metre.
/// Rewards grow from 500 to 2000 points, which the garage's prices are set against.
/// </summary>
public static class LevelDesigns
{
    public const int Count = 8;

    public static IReadOnlyList<LevelDesign> All { get; } = new[]
    {
        Level(0, 500, 150, 14f, 2.8f, "Robbers hit the Central Station bank! Ram their red car three times.", LevelWeather.Daylight, 10),
        Level(1, 650, 148, 14.5f, 2.9f, "Rain on the harbour front. Stop the getaway car and keep out of the water!", LevelWeather.Rain, 10),
        Level(2, 800, 146, 15f, 3.0f, "They are hiding in Maple Hills. Follow the map and ram them three times.", LevelWeather.Daylight, 11),
        Level(3, 1000, 144, 15.5f, 3.1f, "Dusk over the Foundry Yards. The robbers head for the bridges: cut them off.", LevelWeather.Dusk, 11),
        Level(4, 1200, 140, 16f, 3.2f, "Storm in the Old Town and they are already moving. Catch them!", LevelWeather.Rain, 12),
        Level(5, 1400, 136, 16.5f, 3.3f, "A getaway through the Financial District. They had a head start: hurry.", LevelWeather.Daylight, 12),
        Level(6, 1700, 132, 17f, 3.4f, "Night falls on the Docklands. The best driver in town is at the wheel.", LevelWeather.Dusk, 13),
        Level(7, 2000, 128, 17.5f, 3.5f, "The last run, in the rain by the river. Bring them in!", LevelWeather.Rain, 14),
    };

    /// <summary>The design of a level index; other indices fall back to the nearest level.</summary>
    public static LevelDesign ForLevel(int level) => All[Math.Clamp(level, 0, All.Count - 1)];

    /// <summary>
    /// How far ahead the robbers plan and how seldom they blunder, 0..1: a novice on the first
    /// level, a sharp driver on the last (who still makes the odd mistake a chase can use).
    /// </summary>
    public static float RobberSkill(int level) => 0.1f + 0.07f * Math.Clamp(level, 0, Count - 1);

    /// <summary>
    /// A level on its district preset. Their speed and their
    /// car's pull are set here: at the preset's top speeds, and with the getaway car's own
    /// quick engine, the robbers outrun the garage's first police car out of every corner.
    /// </summary>
    private static LevelDesign Level(int index, int score, float seconds, float robberSpeed, float robberAcceleration,
        string instruction, LevelWeather weather, int traffic)
    {
        var city = CityPresets.ForLevel(index);
        return new LevelDesign(index, city, score, seconds, instruction, weather, traffic, RobberSkill(index), robberSpeed, robberAcceleration);
    }
}
