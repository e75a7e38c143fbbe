using System.Numerics;
using Engine;
using Platform.Roads;

namespace Content.City;

// The pieces of a generated city. All positions are world metres (+X east, +Y up, +Z north);
// yaw angles are degrees about +Y, where a yaw of 0 faces +Z and 90 faces +X.

public enum RoadClass { Street, Avenue, Ring }

public enum RoadSide { Left, Right }

/// <summary>Extra facts about one road edge of the graph.</summary>
public readonly record struct RoadInfo(int EdgeId, RoadClass Class);

/// <summary>
/// A building on its plot: a box standing on the ground over <see cref="Footprint"/>, with a
/// facade colour and a seed for its window pattern (which windows are lit).
/// </summary>
public sealed record BuildingLot(RectXZ Footprint, float Height, Color Color, int WindowSeed, float FloorHeight)
{
    public int Floors => Math.Max(1, (int)(Height / FloorHeight));
}

public readonly record struct Tree(Vector3 Position, float Height, float CrownRadius);

/// <summary>A park: a lawn over <see cref="Area"/> with trees standing on it.</summary>
public sealed record Park(RectXZ Area, IReadOnlyList<Tree> Trees);

/// <summary>
/// A raised sidewalk strip beside one side of a road edge. <see cref="Points"/> is the strip's
/// centre line; the strip is <see cref="Width"/> wide and stands <see cref="KerbHeight"/> above the road.
/// </summary>
public sealed record Sidewalk(int EdgeId, RoadSide Side, IReadOnlyList<Vector3> Points, float Width, float KerbHeight);

/// <summary>A lamp post at the kerb; <see cref="Facing"/> points over the road.</summary>
public readonly record struct StreetLight(Vector3 Position, Vector3 Facing, float Height);

/// <summary>One signal head at a junction, at the kerb beside the stop line, facing the cars that approach along <see cref="ApproachEdgeId"/>.</summary>
public readonly record struct SignalPole(int ApproachEdgeId, Vector3 Position, Vector3 Facing);

/// <summary>
/// A junction with traffic signals: its poles, and the box trigger over the junction (axis-aligned,
/// centre and full size) that notices the robbers' car driving through.
/// </summary>
public sealed record SignalSite(int NodeId, Vector3 Position, IReadOnlyList<SignalPole> Poles, Vector3 TriggerCenter, Vector3 TriggerSize);

/// <summary>
/// A body of water: a box rotated by <see cref="Yaw"/>, <see cref="SizeX"/> across and
/// <see cref="SizeZ"/> along, from <see cref="SurfaceY"/> down by <see cref="Depth"/>. The ground
/// above it is cut away; it is a trigger volume tagged "Water".
/// </summary>
public sealed record WaterVolume(Vector3 Center, float SizeX, float SizeZ, float Yaw, float SurfaceY, float Depth)
{
    public Vector3 TriggerCenter => new(Center.X, SurfaceY - Depth * 0.5f, Center.Z);
    public Vector3 TriggerSize => new(SizeX, Depth, SizeZ);

    /// <summary>Corners of the water surface, counter-clockwise seen from above.</summary>
    public Vector3[] Corners() => CityGeometry.BoxCorners(Center, SizeX, SizeZ, Yaw);

    /// <summary>Whether a point is over the water (ground plane), with the shore pushed out by <paramref name="margin"/>.</summary>
    public bool Covers(Vector3 p, float margin = 0f) => CityGeometry.PointInQuad(p, Corners(), margin);
}

/// <summary>
/// A road edge that crosses water. Its centre line carries the deck's heights: level with the
/// ground at both ends, <see cref="DeckHeight"/> over the water between the two distances.
/// </summary>
public readonly record struct BridgeSpan(int EdgeId, float DeckHeight, float WaterFrom, float WaterTo);

/// <summary>A jump ramp lying on the lanes of one direction, rising along <see cref="Forward"/> to <see cref="Height"/>.</summary>
public readonly record struct Ramp(int EdgeId, Vector3 Position, Vector3 Forward, float Length, float Width, float Height);

/// <summary>A trigger box over a road (rotated by <see cref="Yaw"/>) that pushes the player's car along <see cref="PushDirection"/>.</summary>
public readonly record struct ForceZone(Vector3 Center, Vector3 Size, float Yaw, Vector3 PushDirection, float Magnitude);

/// <summary>Where a person stands, and which way they face.</summary>
public readonly record struct PedestrianSpot(Vector3 Position, Vector3 Facing);

/// <summary>A car's starting pose on a lane.</summary>
public readonly record struct SpawnPose(Vector3 Position, Vector3 Forward, LaneRef Lane, float Distance)
{
    public float Yaw => CityGeometry.YawOf(Forward);
}
