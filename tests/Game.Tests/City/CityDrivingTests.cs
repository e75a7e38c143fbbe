/*
 * Drives simulated cars through generated districts with kinematic motion alone and checks that
 * they keep moving and stay on the road. Both tests advance in fixed steps of 0.05 s: a driver
 * turns the car's position, heading and speed into a command, and the car then takes that command
 * for one step. The first test has a pursuer chase a fleeing car; the second keeps a changing set
 * of traffic cars around a player's car. Random choices are seeded from the level, a constant or
 * the car's number.
 */
using System.Numerics;
using Content.City;
using Platform.Roads;
using Platform.Traffic;

namespace Game.Tests.City;

/// <summary>The driving logic on the real level districts, moved by the kinematic car (no physics).</summary>
public class CityDrivingTests
{
    private const float Dt = 0.05f;

    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_robbers_cover_500_m_in_a_minute_without_getting_stuck(int level)
    {
        var preset = CityPresets.ForLevel(level);
        var city = preset.Generate();
        var g = city.Graph;
        var start = city.RobberStart;
        var driver = new FleeDriver(g, start.Lane, start.Distance,
            new FleeSettings { Skill = preset.RobberSkill, TopSpeed = 20f }, seed: level);
        var car = new KinematicCarMotion(start.Position, start.Forward);
        var pursuer = new KinematicCarMotion(city.PlayerStart.Position, city.PlayerStart.Forward);
        var planner = new RoutePlanner(g);
        var route = new RoutePath();
        // Entry i holds the odometer at the first step where t has reached i seconds, so
        // differences between entries are distances per whole second.
        var odometerEachSecond = new List<float>();
        int offRoad = 0;
        for (float t = 0; t < 60f; t += Dt)
        {
            var cmd = driver.Update(Dt, car.Position, car.Heading, car.Speed, pursuer.Position);
            car.Step(cmd, Dt);
            // Counted instead of asserted here, so the failure message can give the number of bad
            // steps.
            if (!g.IsOnRoad(car.Position)) offRoad++;
            // The pursuer heads along the shortest route at up to 17 m/s.
            if (planner.TryFindRoute(pursuer.Position, car.Position, route) && route.Points.Count > 1)
            {
                var aim = PointAlong(route.Points, 10f);
                pursuer.Step(new DriveCommand(aim, 17f, aim, Vector3.UnitZ, 0, default, false, false), Dt);
            }
            if (t >= odometerEachSecond.Count) odometerEachSecond.Add(car.Odometer);
        }
        // Slides a ten-second window over the run: entry 10 minus entry 0, entry 11 minus entry 1,
        // and so on. A car that stalls midway fails here even if its total passes; 40 m in 10 s is
        // an average of 4 m/s.
        float worstTen = Enumerable.Range(10, odometerEachSecond.Count - 10).Min(i => odometerEachSecond[i] - odometerEachSecond[i - 10]);
        Assert.True(car.Odometer >= 500, $"{city.Spec.Name}: the robbers drove only {car.Odometer:0} m");
        Assert.True(worstTen >= 40, $"{city.Spec.Name}: only {worstTen:0} m in the slowest 10 s");
        Assert.True(offRoad == 0, $"{city.Spec.Name}: {offRoad} steps off the road");
        Assert.True(driver.Follower.NodesPassed >= 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Traffic_around_the_player_stays_on_the_road(int level)
    {
        var city = CityPresets.ForLevel(level).Generate();
        var g = city.Graph;
        var signals = new TrafficSignalController(g, city.SignalNodeIds);
        var spawner = new TrafficSpawnPlanner(g, seed: level);
        var cars = new Dictionary<int, (LaneFollower Follower, KinematicCarMotion Motion)>();
        int nextId = 1;

        // The player drives the district on the lanes too.
        var player = new LaneFollower(g, new RandomTurnChooser(99), city.PlayerStart.Lane, city.PlayerStart.Distance,
            new LaneFollowerSettings { ObeySignals = false, SpeedFactor = 1.1f });
        var playerCar = new KinematicCarMotion(city.PlayerStart.Position, city.PlayerStart.Forward);
        int stoppedAtRed = 0;
        var infos = new List<TrafficCarInfo>();
        var bodies = new List<TrafficBody>();
        for (int step = 0; step < (int)(60f / Dt); step++)
        {
            signals.Update(Dt);
            playerCar.Step(player.Update(playerCar.Position, playerCar.Heading, playerCar.Speed, default), Dt);
            // Ten steps of 0.05 s make the traffic plan run every half second, starting with step
            // 0.
            if (step % 10 == 0)
            {
                infos.Clear();
                infos.AddRange(cars.Select(kv => new TrafficCarInfo(kv.Key, kv.Value.Motion.Position)));
                var plan = spawner.Plan(playerCar.Position, playerCar.Heading, infos);
                foreach (int id in plan.Remove) cars.Remove(id);
                foreach (var s in plan.Spawn)
                {
                    // The same number seeds the car's turn choices and becomes its key, because
                    // nextId only increases on the next line.
                    var follower = new LaneFollower(g, new RandomTurnChooser(nextId), s.Lane, s.Distance);
                    cars[nextId++] = (follower, new KinematicCarMotion(s.Position, s.Heading, 8f));
                }
                // Checked straight after the plan is applied, so the very first plan must already
                // bring at least 12 cars.
                Assert.InRange(cars.Count, 12, 20);
            }
            bodies.Clear();
            bodies.AddRange(cars.Values.Select(c => c.Motion.AsBody()));
            bodies.Add(playerCar.AsBody());
            // The dictionary does not change between filling this array and the loop below, so
            // body i belongs to the i-th car. The player's body comes last: it can be found as a
            // leader but is never driven by the loop.
            var span = bodies.ToArray();
            int i = 0;
            foreach (var (follower, motion) in cars.Values)
            {
                var around = TrafficSurroundings.WithSignals(signals);
                if (TrafficGap.FindLeader(span[i], span, i, out float gap, out float leaderSpeed)) around = around.WithLeader(gap, leaderSpeed);
                var cmd = follower.Update(motion.Position, motion.Heading, motion.Speed, around, Dt);
                // Counts steps, not cars: one car waiting 2 s adds 40. A total above zero shows
                // that the signals really took part in the run.
                if (cmd.StoppingForSignal && motion.Speed < 0.5f) stoppedAtRed++;
                motion.Step(cmd, Dt);
                Assert.True(g.IsOnRoad(motion.Position), $"{city.Spec.Name}: a traffic car on {cmd.Lane} left the road at {motion.Position}");
                i++;
            }
        }
        Assert.True(stoppedAtRed > 0, "no car ever waited at a red light");
    }

    private static Vector3 PointAlong(IReadOnlyList<Vector3> pts, float distance)
    {
        // Uses up the distance segment by segment. With segments of 6 m and 8 m and a distance of
        // 10, the first leaves 4 and the second returns its midpoint. A zero-length segment skips
        // the division, and a distance beyond the end gives the last point, so the list must not
        // be empty.
        for (int i = 1; i < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            if (distance <= seg) return Vector3.Lerp(pts[i - 1], pts[i], seg > 0 ? distance / seg : 0);
            distance -= seg;
        }
        return pts[^1];
    }
}
