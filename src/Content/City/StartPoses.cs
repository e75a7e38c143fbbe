using System.Numerics;
using Platform.Roads;

namespace Content.City;

/// <summary>Where the chase begins: the police car on a long straight lane, the robbers a little way ahead on it.</summary>
internal static class StartPoses
{
    public const float Gap = 55f;

    public static (SpawnPose Player, SpawnPose Robbers) Choose(RoadGraph graph, CityRandom rng)
    {
        var lanes = new List<LaneRef>();
        foreach (var e in graph.Edges)
        {
            if (e.IsBridge || e.Centre.Count != 2) continue;
            for (int d = 0; d < 2; d++)
            {
                var dir = (LaneDirection)d;
                if (e.LaneCount(dir) == 0) continue;
                var lane = new LaneRef(e.Id, dir, 0);
                if (graph.GetLane(lane).Length >= Gap + 20f) lanes.Add(lane);
            }
        }
        if (lanes.Count == 0)
        {
            // A network with no long straight: take the longest lane there is.
            var e = graph.Edges.OrderByDescending(x => x.Length).ThenBy(x => x.Id).First();
            lanes.Add(new LaneRef(e.Id, e.LanesForward > 0 ? LaneDirection.Forward : LaneDirection.Backward, 0));
        }
        // Start in the southern half so the chase has the district ahead of it.
        var south = lanes.Where(l => graph.GetLane(l).Path.Start.Z < 0).ToList();
        var pick = rng.Pick(south.Count > 0 ? south : lanes);
        var path = graph.GetLane(pick).Path;
        float playerAt = Math.Min(8f, path.Length * 0.1f);
        float robberAt = Math.Min(path.Length - 2f, playerAt + Gap);
        return (Pose(pick, path, playerAt), Pose(pick, path, robberAt));
    }

    private static SpawnPose Pose(LaneRef lane, Polyline path, float at)
    {
        var dir = path.DirectionAt(at);
        dir.Y = 0;
        return new SpawnPose(path.PointAt(at), Vector3.Normalize(dir), lane, at);
    }
}
