using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// A road segment between two nodes. The centre line runs From -> To. Lanes drive on the right:
/// forward lanes lie to the right of the centre line's direction, backward lanes to its left.
/// </summary>
public sealed class RoadEdge
{
    internal RoadEdge(int id, int from, int to, Polyline centre, RoadEdgeOptions options)
    {
        Id = id;
        From = from;
        To = to;
        Centre = centre;
        LanesForward = Math.Max(0, options.LanesForward);
        LanesBackward = Math.Max(0, options.LanesBackward);
        Width = options.Width;
        SpeedLimit = options.SpeedLimit;
        IsBridge = options.IsBridge;
        Elevation = options.Elevation;
    }

    public int Id { get; }
    public int From { get; }
    public int To { get; }
    /// <summary>Centre line in world space, from the From node's position to the To node's position.</summary>
    public Polyline Centre { get; }
    public int LanesForward { get; }
    public int LanesBackward { get; }
    public int TotalLanes => LanesForward + LanesBackward;
    /// <summary>Carriageway width in metres, kerb to kerb.</summary>
    public float Width { get; }
    public float HalfWidth => Width * 0.5f;
    public float LaneWidth => TotalLanes > 0 ? Width / TotalLanes : Width;
    /// <summary>Metres per second.</summary>
    public float SpeedLimit { get; }
    public bool IsBridge { get; }
    public float Elevation { get; }
    public float Length => Centre.Length;

    public int OtherEnd(int node) => node == From ? To : From;
    public int StartNode(LaneDirection d) => d == LaneDirection.Forward ? From : To;
    public int EndNode(LaneDirection d) => d == LaneDirection.Forward ? To : From;
    public int LaneCount(LaneDirection d) => d == LaneDirection.Forward ? LanesForward : LanesBackward;

    /// <summary>The direction a car uses when it leaves <paramref name="node"/> along this edge.</summary>
    public LaneDirection DirectionFrom(int node) => node == From ? LaneDirection.Forward : LaneDirection.Backward;

    /// <summary>
    /// Sideways distance of a lane's centre from the edge's centre line, positive to the right of
    /// From -> To. Backward lanes fill the left part of the carriageway, forward lanes the right.
    /// </summary>
    public float LaneOffset(LaneDirection direction, int index)
    {
        float lw = LaneWidth;
        float divider = -HalfWidth + LanesBackward * lw;
        return direction == LaneDirection.Forward
            ? divider + (index + 0.5f) * lw
            : divider - (index + 0.5f) * lw;
    }

    /// <summary>The lane that a sideways offset (positive to the right of From -> To) falls in.</summary>
    public bool TryLaneAtOffset(float lateral, out LaneDirection direction, out int index)
    {
        direction = LaneDirection.Forward;
        index = 0;
        if (MathF.Abs(lateral) > HalfWidth || TotalLanes == 0) return false;
        float lw = LaneWidth;
        float divider = -HalfWidth + LanesBackward * lw;
        if (lateral >= divider && LanesForward > 0)
        {
            index = Math.Min(LanesForward - 1, (int)((lateral - divider) / lw));
        }
        else if (LanesBackward > 0)
        {
            direction = LaneDirection.Backward;
            index = Math.Min(LanesBackward - 1, (int)((divider - lateral) / lw));
        }
        else
        {
            index = 0; // one-way road: the left strip still belongs to its only direction
        }
        return true;
    }

    /// <summary>Unit direction of travel in the ground plane at a distance along the centre line.</summary>
    public Vector3 FlatDirectionAt(float distance, LaneDirection direction)
    {
        var d = Centre.DirectionAt(distance);
        d.Y = 0;
        d = Polyline.SafeNormalize(d, Vector3.UnitZ);
        return direction == LaneDirection.Forward ? d : -d;
    }
}
