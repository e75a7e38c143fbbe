namespace Content;

/// <summary>One level of the chase: its name on the selection screen, the points it pays and its time limit.</summary>
public sealed record LevelInfo(string Name, int Score, float TimeSeconds, string Instruction);

/// <summary>
/// The eight levels in play order (index = "levelnumber"). Rewards grow from 500 to 2000 points,
/// which is what the garage's prices are set against.
/// </summary>
public static class LevelCatalog
{
    public const int Count = 8;

    public static IReadOnlyList<LevelInfo> All { get; } = new[]
    {
        new LevelInfo("Downtown", 500, 120, "Catch the robbers before they leave downtown."),
        new LevelInfo("Harbour", 650, 120, "Stop the getaway car before it reaches the docks. Keep out of the water!"),
        new LevelInfo("Old Town", 800, 130, "Narrow streets: ram the robbers three times."),
        new LevelInfo("Riverside", 1000, 140, "The robbers head for the bridges. Cut them off."),
        new LevelInfo("Industrial Park", 1200, 150, "They are already moving. Chase them through the factories."),
        new LevelInfo("Midnight Rain", 1400, 150, "Rain and darkness: watch your grip."),
        new LevelInfo("Highway", 1700, 160, "A fast getaway on the highway. Do not lose them."),
        new LevelInfo("City Limits", 2000, 180, "The last run. Bring them in before they leave the city."),
    };
}
