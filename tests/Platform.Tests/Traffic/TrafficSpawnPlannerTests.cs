/*
 * Checks the plans TrafficSpawnPlanner makes for the cars around a player: which ids to remove and
 * where to spawn new ones. The planner is told the existing cars on each call, so the test that
 * runs many rounds keeps its own dictionary and applies each plan to it before the next. Its cars
 * stay where they were spawned, and only the player moves.
 */
using System.Numerics;
using Platform.Roads;
using Platform.Tests.Roads;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

public class TrafficSpawnPlannerTests
{
    /// <summary>Applies plans while the player drives across a big grid, the way a spawner would.</summary>
    [Fact]
    public void Keeps_twelve_to_twenty_cars_around_a_moving_player()
    {
        var g = RoadFixtures.Grid(10, 10, 90f);
        var planner = new TrafficSpawnPlanner(g, seed: 5);
        var cars = new Dictionary<int, Vector3>();
        int nextId = 1;
        var player = new Vector3(0, 0, 0);
        var heading = Vector3.Normalize(new Vector3(1, 0, 1));
        // The player covers 707 m in rounds 0 to 100, about 500 m along each axis, and then drives
        // back for 19 rounds.
        for (int round = 0; round < 120; round++)
        {
            player += heading * 7f; // 0.5 s at 14 m/s between rounds
            var plan = planner.Plan(player, heading, cars.Select(kv => new TrafficCarInfo(kv.Key, kv.Value)).ToList());
            foreach (int id in plan.Remove)
            {
                Assert.True(cars.ContainsKey(id));
                cars.Remove(id);
            }
            foreach (var s in plan.Spawn)
            {
                float d = Polyline.HorizontalDistance(s.Position, player);
                // New cars appear at most 200 m away while cars are kept to 250 m. That margin
                // gives a car spawned at the far edge at least seven rounds of 7 m before it can
                // be dropped.
                Assert.InRange(d, 60f, 200f);
                Assert.True(g.IsOnRoad(s.Position));
                // Lane and distance must reproduce the position exactly, since either may be used
                // to place the car.
                Assert.Equal(s.Position, g.GetLane(s.Lane).Path.PointAt(s.Distance));
                Assert.Equal(1f, s.Heading.Length(), 0.001f);
                cars[nextId++] = s.Position;
            }
            // Holds from the first round, so a single plan must bring an empty road up to at least
            // 12 cars.
            Assert.InRange(cars.Count, 12, 20);
            Assert.All(cars.Values, p => Assert.True(Polyline.HorizontalDistance(p, player) <= 250f));
            if (round == 100) heading = -heading; // turn round: the cars left behind are now ahead again
        }
    }

    [Fact]
    public void Removes_far_cars_and_the_farthest_surplus()
    {
        var g = RoadFixtures.Grid(8, 8, 100f);
        var planner = new TrafficSpawnPlanner(g, seed: 1);
        var player = new Vector3(350, 0, 350);
        var existing = new List<TrafficCarInfo>
        {
            new(1, player + new Vector3(260, 0, 0)),   // beyond 250 m
            new(2, player + new Vector3(0, 0, -240)),  // still kept
        };
        // Ids 10 to 31 stand 5 to 173 m ahead in steps of 8 m, which makes 31 and then 30 the
        // farthest of this row.
        for (int i = 0; i < 22; i++) existing.Add(new TrafficCarInfo(10 + i, player + new Vector3(0, 0, 5 + i * 8)));
        var plan = planner.Plan(player, Vector3.UnitZ, existing);
        Assert.Contains(1, plan.Remove);
        // 23 cars in range, 20 allowed: the three farthest go, and the car 240 m behind is the farthest.
        Assert.Equal(4, plan.Remove.Count);
        Assert.Contains(2, plan.Remove);
        Assert.Contains(31, plan.Remove);
        Assert.Contains(30, plan.Remove);
        Assert.Empty(plan.Spawn);
    }

    [Fact]
    public void Spawns_prefer_the_road_ahead_and_keep_apart()
    {
        var g = RoadFixtures.Grid(12, 12, 80f);
        var planner = new TrafficSpawnPlanner(g, seed: 9);
        var player = new Vector3(440, 0, 440);
        var plan = planner.Plan(player, Vector3.UnitX, Array.Empty<TrafficCarInfo>());
        Assert.Equal(planner.Settings.TargetCars, plan.Spawn.Count);
        int ahead = plan.Spawn.Count(s => s.Position.X > player.X);
        // Heading is +X, so a larger X means ahead; two spawns may lie elsewhere.
        Assert.True(ahead >= plan.Spawn.Count - 2, $"only {ahead} of {plan.Spawn.Count} spawns are ahead");
        for (int i = 0; i < plan.Spawn.Count; i++)
        for (int j = i + 1; j < plan.Spawn.Count; j++)
            Assert.True(Polyline.HorizontalDistance(plan.Spawn[i].Position, plan.Spawn[j].Position) >= planner.Settings.MinSpacing);
    }

    [Fact]
    public void A_tiny_network_gets_what_fits_and_settings_are_made_consistent()
    {
        var g = RoadFixtures.Grid(2, 1, 80f);
        var planner = new TrafficSpawnPlanner(g, new TrafficSpawnSettings { MinCars = 30, MaxCars = 10, TargetCars = 99, SpawnMaxDistance = 10 });
        // The minimum wins over a smaller maximum: 10 is raised to 30, and the target of 99 is
        // then held to 30.
        Assert.Equal(30, planner.Settings.MaxCars);
        Assert.Equal(30, planner.Settings.TargetCars);
        Assert.True(planner.Settings.SpawnMaxDistance > planner.Settings.SpawnMinDistance);
        var plan = new TrafficSpawnPlanner(g).Plan(new Vector3(-70, 0, 0), Vector3.UnitX, Array.Empty<TrafficCarInfo>());
        // At 18 m spacing a 64 m lane has room at 0, 18, 36 and 54 m, so four cars per lane and
        // eight in total is the ceiling.
        Assert.InRange(plan.Spawn.Count, 2, 8); // two 64 m lanes hold only a few cars 18 m apart
        // A graph without roads must give an empty plan, not an exception.
        Assert.Empty(new TrafficSpawnPlanner(new RoadGraph()).Plan(Vector3.Zero, Vector3.UnitZ, Array.Empty<TrafficCarInfo>()).Spawn);
    }
}
