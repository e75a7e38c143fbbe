using Platform.Roads;

namespace Content.City;

/// <summary>
/// One generated district, as plain data for the scene builder: the road graph (roads, lanes,
/// junctions, bridges) and everything placed around it. See the records in CityFeatures.cs for
/// the meaning of each piece.
/// </summary>
public sealed class CityLayout
{
    public required CityDistrictSpec Spec { get; init; }
    public required int Seed { get; init; }
    /// <summary>The ground to cover: all roads, plots and water lie inside.</summary>
    public required RectXZ Bounds { get; init; }
    public required RoadGraph Graph { get; init; }
    /// <summary>One entry per graph edge, same order as <see cref="RoadGraph.Edges"/>.</summary>
    public required IReadOnlyList<RoadInfo> Roads { get; init; }
    public required IReadOnlyList<BridgeSpan> Bridges { get; init; }
    public required IReadOnlyList<Sidewalk> Sidewalks { get; init; }
    public required IReadOnlyList<BuildingLot> Buildings { get; init; }
    public required IReadOnlyList<Park> Parks { get; init; }
    public required IReadOnlyList<StreetLight> StreetLights { get; init; }
    public required IReadOnlyList<SignalSite> Signals { get; init; }
    public required IReadOnlyList<WaterVolume> Water { get; init; }
    public required IReadOnlyList<Ramp> Ramps { get; init; }
    public required IReadOnlyList<ForceZone> ForceZones { get; init; }
    public required IReadOnlyList<PedestrianSpot> Pedestrians { get; init; }
    public required SpawnPose PlayerStart { get; init; }
    public required SpawnPose RobberStart { get; init; }

    public IEnumerable<int> SignalNodeIds => Signals.Select(s => s.NodeId);

    /// <summary>Whether a ground point is over any water, with the shores pushed out by <paramref name="margin"/>.</summary>
    public bool IsOverWater(System.Numerics.Vector3 p, float margin = 0f) => Water.Any(w => w.Covers(p, margin));
}
