using Engine;

namespace Content.City;

/// <summary>The character of a district: it sets the building heights, colours and the street mix.</summary>
public enum DistrictTheme { Downtown, Harbour, Suburb, Industrial, OldTown, Financial, Docklands, Riverside }

/// <summary>What water a district has: none, a river across it, or the sea along its north side with docks.</summary>
public enum WaterKind { None, River, Harbour }

/// <summary>
/// Everything that shapes one generated district. Sizes in metres, shares 0..1. The district is
/// centred on the world origin: X from -SizeX/2 to SizeX/2, Z likewise.
/// </summary>
public sealed record CityDistrictSpec
{
    public string Name { get; init; } = "District";
    public DistrictTheme Theme { get; init; } = DistrictTheme.Downtown;
    public float SizeX { get; init; } = 600f;
    public float SizeZ { get; init; } = 600f;
    /// <summary>Target distance between parallel streets.</summary>
    public float BlockSize { get; init; } = 100f;
    /// <summary>How far inner street lines may be moved off the regular grid.</summary>
    public float GridJitter { get; init; } = 8f;

    public WaterKind Water { get; init; } = WaterKind.None;
    public float RiverWidth { get; init; } = 36f;
    /// <summary>Dock basins cut into the waterfront (harbour only).</summary>
    public int DockBasins { get; init; } = 1;

    public bool Ring { get; init; } = true;
    /// <summary>0, 1 or 2 main avenues through the middle (a north-south one, then an east-west one).</summary>
    public int MainAvenues { get; init; } = 1;
    public bool DiagonalAvenue { get; init; }
    public bool CurvedStreet { get; init; }
    /// <summary>Share of inner street segments left out (never cutting the network in two).</summary>
    public float MissingStreetShare { get; init; } = 0.06f;
    /// <summary>Short streets into blocks that end in a turning circle.</summary>
    public int DeadEndStreets { get; init; }

    public float SidewalkWidth { get; init; } = 3f;
    /// <summary>Share of building plots that get a building.</summary>
    public float BuildingDensity { get; init; } = 0.85f;
    public float MinBuildingHeight { get; init; } = 10f;
    public float MaxBuildingHeight { get; init; } = 40f;
    /// <summary>Typical frontage of one plot.</summary>
    public float LotSize { get; init; } = 26f;
    /// <summary>Space between neighbouring buildings.</summary>
    public float LotGap { get; init; } = 3f;
    /// <summary>Fill whole blocks (true) or only their edges, leaving courtyards.</summary>
    public bool FillBlocks { get; init; } = true;
    public IReadOnlyList<Color> Palette { get; init; } = CityPalettes.Downtown;

    public float ParkShare { get; init; } = 0.1f;
    public float TreeSpacing { get; init; } = 12f;
    public float StreetLightSpacing { get; init; } = 35f;

    /// <summary>Share of eligible junctions with traffic signals; at least <see cref="MinSignals"/> get one.</summary>
    public float SignalShare { get; init; } = 0.35f;
    public int MinSignals { get; init; } = 3;
    public int Ramps { get; init; } = 2;
    public int ForceZones { get; init; } = 2;
    /// <summary>Strength of a force zone's push (an impulse, as the chase rules apply it).</summary>
    public float ForceMagnitude { get; init; } = 10f;
    public int Pedestrians { get; init; } = 30;
}
