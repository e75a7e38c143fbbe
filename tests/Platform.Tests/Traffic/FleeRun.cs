using System.Numerics;
using Platform.Roads;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

/// <summary>
/// A headless chase: the robbers (flee driver on a kinematic car) start ahead of a pursuer that
/// drives the shortest route towards them. Reports distance driven and stalls.
/// </summary>
internal static class FleeRun
{
    public readonly record struct Result(float Distance, float WorstTenSeconds, int OffRoadSteps);

    public static Result Drive(RoadGraph g, Vector3 start, float skill, float seconds, float topSpeed = 20f, float pursuerSpeed = 16f)
    {
        const float dt = 0.05f;
        var rp = g.NearestRoadPoint(start);
        var edge = g.Edge(rp.EdgeId);
        var driver = FleeDriver.At(g, rp.Position, edge.FlatDirectionAt(rp.Distance, LaneDirection.Forward),
            new FleeSettings { Skill = skill, TopSpeed = topSpeed }, seed: 1);
        var lane = g.GetLane(driver.Follower.CurrentLane);
        float d0 = driver.Follower.DistanceOnLane;
        var car = new KinematicCarMotion(lane.Path.PointAt(d0), lane.Path.DirectionAt(d0));

        var planner = new RoutePlanner(g);
        var route = new RoutePath();
        var pursuer = lane.Path.PointAt(Math.Max(0, d0 - 60));
        int offRoad = 0;
        var samples = new List<float>();
        for (float t = 0; t < seconds; t += dt)
        {
            var cmd = driver.Update(dt, car.Position, car.Heading, car.Speed, pursuer);
            car.Step(cmd, dt);
            if (!g.IsOnRoad(car.Position)) offRoad++;
            if (planner.TryFindRoute(pursuer, car.Position, route)) pursuer = Advance(route, pursuerSpeed * dt);
            if (samples.Count == 0 || t >= samples.Count * 1f) samples.Add(car.Odometer);
        }
        float worst = float.MaxValue;
        for (int i = 10; i < samples.Count; i++) worst = MathF.Min(worst, samples[i] - samples[i - 10]);
        return new Result(car.Odometer, worst, offRoad);
    }

    private static Vector3 Advance(RoutePath route, float step)
    {
        var pts = route.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            if (step <= seg) return Vector3.Lerp(pts[i - 1], pts[i], seg > 0 ? step / seg : 0);
            step -= seg;
        }
        return pts[^1];
    }
}
