/*
 * Holds fixed colour lists, parsed from hex strings once when the class is initialised, which the
 * presets hand to their district specs. CityLayoutGenerator also falls back to Downtown when a
 * spec's palette is null or empty.
 */
using Engine;

namespace Content.City;

/// <summary>Facade colours per district theme.</summary>
public static class CityPalettes
{
    /// <summary>
    /// ToArray parses the strings at once; without it each enumeration would parse them again.
    /// </summary>
    private static Color[] Hex(params string[] hex) => hex.Select(Color.FromHex).ToArray();

    public static IReadOnlyList<Color> Downtown { get; } = Hex("#8D99AE", "#B0B8C4", "#6C7A89", "#D9D4C7", "#A3776B", "#4F5D75");
    public static IReadOnlyList<Color> Financial { get; } = Hex("#5C7C99", "#3F5A73", "#9FB4C7", "#C9D6E3", "#2E3F52", "#7F8FA3");
    public static IReadOnlyList<Color> Harbour { get; } = Hex("#B5523B", "#D89A5B", "#E8D8B0", "#5B7F95", "#8A6F5A", "#C2C7B5");
    public static IReadOnlyList<Color> Suburb { get; } = Hex("#F2E3C6", "#E9B872", "#C97C5D", "#A7C4A0", "#F5F1E8", "#B8A38A");
    /// <summary>
    /// Shared by two presets, Foundry Yards and Docklands, so a change here recolours both.
    /// </summary>
    public static IReadOnlyList<Color> Industrial { get; } = Hex("#7D7D7D", "#9C8F7A", "#6B705C", "#A5A58D", "#5E5A52", "#B07D62");
    public static IReadOnlyList<Color> OldTown { get; } = Hex("#D4A373", "#E9C46A", "#CB997E", "#B5838D", "#F4E3C1", "#A26769");
    public static IReadOnlyList<Color> Riverside { get; } = Hex("#6D6875", "#B5838D", "#E5989B", "#FFB4A2", "#7A8B99", "#C9ADA7");
}
