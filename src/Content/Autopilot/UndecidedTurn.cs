using System.Numerics;
using Platform.Roads;

namespace Content.Autopilot;

/// <summary>
/// The robbers on the road ahead, before (or just into) the junction at its end: nobody knows yet
/// which way they will turn there. The police car arrives slowly enough to take any of the turns,
/// and keeps its own choice open until they have made theirs.
/// </summary>
public static class UndecidedTurn
{
    /// <summary>Speed a car takes a right-angled turn at.</summary>
    public const float TurnSpeed = 10f;
    /// <summary>How far past the junction the robbers may be and still change their mind.</summary>
    public const float JunctionReach = 18f;

    /// <summary>
    /// The highest speed now that still slows to <see cref="TurnSpeed"/> at the junction ahead, or
    /// infinity when the robbers' way is already clear (or there is no junction to choose at).
    /// </summary>
    public static float SpeedCap(RoadGraph graph, Vector3 me, Vector3 heading, Vector3 robbers, float braking)
    {
        var mine = graph.NearestRoadPoint(me);
        if (!mine.IsValid) return float.PositiveInfinity;
        var edge = graph.Edge(mine.EdgeId);
        var along = edge.FlatDirectionAt(mine.Distance, LaneDirection.Forward);
        bool forward = along.X * heading.X + along.Z * heading.Z >= 0;
        int node = forward ? edge.To : edge.From;
        if (graph.Degree(node) < 3) return float.PositiveInfinity;
        float left = forward ? edge.Length - mine.Distance : mine.Distance;
        var theirs = graph.NearestRoadPoint(robbers);
        bool aheadOnThisRoad = theirs.IsValid && theirs.EdgeId == edge.Id &&
                               (forward ? theirs.Distance > mine.Distance : theirs.Distance < mine.Distance);
        var toNode = graph.Node(node).Position - robbers;
        bool atTheJunction = new Vector2(toNode.X, toNode.Z).Length() < JunctionReach &&
                             Vector3.Distance(me, robbers) < left + JunctionReach;
        if (!aheadOnThisRoad && !atTheJunction) return float.PositiveInfinity;
        return MathF.Sqrt(TurnSpeed * TurnSpeed + 2 * braking * MathF.Max(0, left - 4f));
    }
}
