/*
 * Pairs each level with the settings and seed that CityLayoutGenerator needs, plus the driving
 * values for its robbers. A caller gets a preset from ForLevel, then calls Generate on it to build
 * the city. The presets themselves hold only settings, so creating the list builds no city. A seed
 * stands for a particular city only together with its district settings: changing either can move
 * streets, buildings and start poses.
 */
namespace Content.City;

/// <summary>One level's district with its fixed seed, and how well its robbers drive (skill 0..1, top speed in m/s).</summary>
public sealed record CityLevelPreset(int Level, int Seed, CityDistrictSpec District, float RobberSkill, float RobberTopSpeed)
{
    /// <summary>
    /// Runs the whole generator on every call and keeps nothing, so hold on to the layout instead
    /// of calling this repeatedly. Two calls on one preset give separate objects describing the
    /// same city. RobberSkill and RobberTopSpeed play no part in it.
    /// </summary>
    public CityLayout Generate() => CityLayoutGenerator.Generate(District, Seed);
}

/// <summary>The eight levels' districts: each a different part of town, each chase a little harder.</summary>
public static class CityPresets
{
    /// <summary>
    /// Position in this array has to equal the preset's Level, because ForLevel looks up by
    /// position and never reads Level. Robber skill rises from 0.15 to 0.9, and top speed by 1 m/s
    /// per level from 18 to 25. BlockSize is a target, since the grid rounds to whole blocks: Old
    /// Town's 560 / 85 is 6.6, so it gets 7 blocks of 80 before jitter, and Foundry Yards' 620 /
    /// 120 is 5.2, so it gets 5 blocks of 124.
    /// </summary>
    public static IReadOnlyList<CityLevelPreset> All { get; } = new[]
    {
        new CityLevelPreset(0, 1009, new CityDistrictSpec
        {
            Name = "Central Station", Theme = DistrictTheme.Downtown, SizeX = 600, SizeZ = 600, BlockSize = 100,
            Water = WaterKind.River, MainAvenues = 2, DiagonalAvenue = true, MissingStreetShare = 0.05f,
            MinBuildingHeight = 16, MaxBuildingHeight = 58, LotSize = 28, LotGap = 3, BuildingDensity = 0.9f,
            ParkShare = 0.08f, SignalShare = 0.45f, SidewalkWidth = 3.5f, Palette = CityPalettes.Downtown,
            Ramps = 2, ForceZones = 2, Pedestrians = 36,
        }, 0.15f, 18f),
        new CityLevelPreset(1, 2113, new CityDistrictSpec
        {
            Name = "Harbour Front", Theme = DistrictTheme.Harbour, SizeX = 600, SizeZ = 560, BlockSize = 95,
            Water = WaterKind.Harbour, DockBasins = 2, MainAvenues = 1, CurvedStreet = true, MissingStreetShare = 0.08f,
            MinBuildingHeight = 8, MaxBuildingHeight = 24, LotSize = 30, LotGap = 4, BuildingDensity = 0.8f, FillBlocks = false,
            ParkShare = 0.1f, SignalShare = 0.3f, Palette = CityPalettes.Harbour, Ramps = 2, ForceZones = 2, Pedestrians = 30,
        }, 0.3f, 19f),
        new CityLevelPreset(2, 3217, new CityDistrictSpec
        {
            Name = "Maple Hills", Theme = DistrictTheme.Suburb, SizeX = 640, SizeZ = 640, BlockSize = 110,
            Water = WaterKind.None, MainAvenues = 1, CurvedStreet = true, MissingStreetShare = 0.1f, DeadEndStreets = 4,
            MinBuildingHeight = 6, MaxBuildingHeight = 10, LotSize = 20, LotGap = 7, BuildingDensity = 0.75f, FillBlocks = false,
            ParkShare = 0.2f, TreeSpacing = 10, SignalShare = 0.15f, SidewalkWidth = 2.5f, StreetLightSpacing = 45,
            Palette = CityPalettes.Suburb, Ramps = 3, ForceZones = 2, Pedestrians = 24,
        }, 0.4f, 20f),
        new CityLevelPreset(3, 4327, new CityDistrictSpec
        {
            Name = "Foundry Yards", Theme = DistrictTheme.Industrial, SizeX = 620, SizeZ = 620, BlockSize = 120,
            Water = WaterKind.River, RiverWidth = 28, MainAvenues = 1, DiagonalAvenue = true, MissingStreetShare = 0.12f,
            DeadEndStreets = 1, MinBuildingHeight = 8, MaxBuildingHeight = 16, LotSize = 45, LotGap = 6, BuildingDensity = 0.7f,
            ParkShare = 0.05f, SignalShare = 0.25f, Palette = CityPalettes.Industrial, Ramps = 4, ForceZones = 3, Pedestrians = 16,
        }, 0.5f, 21f),
        new CityLevelPreset(4, 5431, new CityDistrictSpec
        {
            Name = "Old Town", Theme = DistrictTheme.OldTown, SizeX = 560, SizeZ = 560, BlockSize = 85,
            Water = WaterKind.River, RiverWidth = 26, MainAvenues = 1, DiagonalAvenue = true, CurvedStreet = true,
            MissingStreetShare = 0.1f, DeadEndStreets = 1, MinBuildingHeight = 9, MaxBuildingHeight = 21, LotSize = 18, LotGap = 1.5f,
            BuildingDensity = 0.92f, ParkShare = 0.1f, SignalShare = 0.3f, SidewalkWidth = 2.5f, Palette = CityPalettes.OldTown,
            Ramps = 2, ForceZones = 2, Pedestrians = 40,
        }, 0.6f, 22f),
        new CityLevelPreset(5, 6547, new CityDistrictSpec
        {
            Name = "Financial District", Theme = DistrictTheme.Financial, SizeX = 600, SizeZ = 600, BlockSize = 100,
            Water = WaterKind.None, MainAvenues = 2, DiagonalAvenue = true, MissingStreetShare = 0.04f,
            MinBuildingHeight = 28, MaxBuildingHeight = 60, LotSize = 32, LotGap = 4, BuildingDensity = 0.92f,
            ParkShare = 0.08f, SignalShare = 0.6f, SidewalkWidth = 4f, Palette = CityPalettes.Financial,
            Ramps = 2, ForceZones = 3, Pedestrians = 40,
        }, 0.7f, 23f),
        new CityLevelPreset(6, 7649, new CityDistrictSpec
        {
            Name = "Docklands", Theme = DistrictTheme.Docklands, SizeX = 640, SizeZ = 600, BlockSize = 110,
            Water = WaterKind.Harbour, DockBasins = 2, MainAvenues = 2, MissingStreetShare = 0.1f, DeadEndStreets = 2,
            MinBuildingHeight = 8, MaxBuildingHeight = 18, LotSize = 40, LotGap = 6, BuildingDensity = 0.75f,
            ParkShare = 0.05f, SignalShare = 0.25f, Palette = CityPalettes.Industrial, Ramps = 4, ForceZones = 3, Pedestrians = 18,
        }, 0.8f, 24f),
        new CityLevelPreset(7, 8761, new CityDistrictSpec
        {
            Name = "Riverside", Theme = DistrictTheme.Riverside, SizeX = 620, SizeZ = 620, BlockSize = 100,
            Water = WaterKind.River, RiverWidth = 40, MainAvenues = 1, CurvedStreet = true, DiagonalAvenue = true,
            MissingStreetShare = 0.07f, MinBuildingHeight = 10, MaxBuildingHeight = 36, LotSize = 26, LotGap = 3,
            BuildingDensity = 0.85f, ParkShare = 0.14f, SignalShare = 0.35f, Palette = CityPalettes.Riverside,
            Ramps = 3, ForceZones = 3, Pedestrians = 32,
        }, 0.9f, 25f),
    };

    /// <summary>The preset of a level index 0..7; other indices fall back to the nearest level.</summary>
    public static CityLevelPreset ForLevel(int level)
    {
        // The bounds come from All.Count, so a preset added at the end is reachable without a
        // change here.
        if (level >= 0 && level < All.Count) return All[level];
        Engine.Log.Warning($"No city for level index {level}; using the nearest level's.");
        // A wrong index still gives a playable level instead of an exception: -1 gives the first
        // preset and 12 the last. This relies on All not being empty, as Math.Clamp throws when
        // its upper limit is below its lower one.
        return All[Math.Clamp(level, 0, All.Count - 1)];
    }
}
