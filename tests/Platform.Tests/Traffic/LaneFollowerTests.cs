/*
 * Runs LaneFollower in a closed loop with KinematicCarMotion on generated road networks and checks
 * where the cars end up. Place builds a car, and Step then passes its position, heading and speed
 * to the follower and moves the motion by the command that comes back, so an error in steering or
 * braking feeds into the next step. The tests with a parked blocker write that loop out
 * themselves, because the blocker has a motion but no follower. Other tests need no driving and
 * query the turn chooser, the graph's turns or TrafficGap directly.
 */
using System.Numerics;
using Platform.Roads;
using Platform.Tests.Roads;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

public class LaneFollowerTests
{
    /// <summary>
    /// Seconds per simulation step: 20 steps make a second, so a 180 s run is about 3600 updates of
    /// each car.
    /// </summary>
    private const float Dt = 0.05f;

    private sealed class Car
    {
        public required LaneFollower Follower;
        /// <summary>
        /// Replaced as a whole when a test moves the car elsewhere, so keep it assignable.
        /// </summary>
        public required KinematicCarMotion Motion;
        /// <summary>
        /// Holds only its default until the first update, so read it after stepping.
        /// </summary>
        public DriveCommand Last;
    }

    /// <summary>
    /// Starts the follower and the motion from the same lane and distance, so the car begins on its
    /// path and aligned with it. The seed fixes the turns it will choose, which makes a run
    /// repeatable.
    /// </summary>
    private static Car Place(RoadGraph g, LaneRef lane, float distance, int seed, LaneFollowerSettings? settings = null)
    {
        var path = g.GetLane(lane).Path;
        var follower = new LaneFollower(g, new RandomTurnChooser(seed), lane, distance, settings);
        return new Car { Follower = follower, Motion = new KinematicCarMotion(path.PointAt(distance), path.DirectionAt(distance)) };
    }

    private static void Step(IReadOnlyList<Car> cars, ITrafficSignals? signals = null)
    {
        // Taken once, before any car moves, so each car sees the others as they stood at the start
        // of the step and the result does not depend on list order. Index i must mean the same car
        // in both lists, since FindLeader uses it to skip the car itself.
        var bodies = cars.Select(c => c.Motion.AsBody()).ToArray();
        for (int i = 0; i < cars.Count; i++)
        {
            var around = TrafficSurroundings.WithSignals(signals);
            if (TrafficGap.FindLeader(bodies[i], bodies, i, out float gap, out float leaderSpeed))
                around = around.WithLeader(gap, leaderSpeed);
            var c = cars[i];
            // The command is worked out from the pose before the move and kept in Last, so
            // assertions made after a step see the command that produced the current position.
            c.Last = c.Follower.Update(c.Motion.Position, c.Motion.Heading, c.Motion.Speed, around, Dt);
            c.Motion.Step(c.Last, Dt);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cars_stay_on_the_road_and_keep_driving(int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed, 6, 5);
        var rnd = new Random(seed);
        var cars = new List<Car>();
        for (int k = 0; k < 10; k++)
        {
            var edge = g.Edges[rnd.Next(g.Edges.Count)];
            var lane = new LaneRef(edge.Id, rnd.Next(2) == 0 ? LaneDirection.Forward : LaneDirection.Backward, 0);
            // Seeding with seed * 100 + k gives each car its own run of turns: seed 2 uses 200 to
            // 209, which no other case shares.
            cars.Add(Place(g, lane, g.GetLane(lane).Length * 0.5f, seed * 100 + k));
        }
        for (float t = 0; t < 180; t += Dt)
        {
            Step(cars);
            foreach (var c in cars)
                Assert.True(g.IsOnRoad(c.Motion.Position), Describe(g, c, t));
        }
        foreach (var c in cars)
        {
            // Staying on the road is easy for a car that stands still, so progress is checked too:
            // 600 m in 180 s is an average of only 3.3 m/s, which a car stuck for long would miss.
            Assert.True(c.Follower.NodesPassed >= 8, $"a car passed only {c.Follower.NodesPassed} nodes");
            Assert.True(c.Motion.Odometer > 600, $"a car drove only {c.Motion.Odometer:0} m");
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void What_the_follower_keeps_of_its_lane_follows_every_lane_change(int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed);
        var rnd = new Random(seed);
        var car = Place(g, new LaneRef(g.Edges[0].Id, LaneDirection.Forward, 0), 5, seed);
        var f = car.Follower;
        int changes = 0;
        var last = f.CurrentLane;
        for (float t = 0; t < 120; t += Dt)
        {
            // Each window is one step wide, so the car is moved once near 40 s and once near 80 s
            // rather than on each later step.
            if (t is > 40 and < 40 + Dt or > 80 and < 80 + Dt)
            {
                // Put elsewhere mid-drive, as the spawner does with a car it reuses.
                var edge = g.Edges[rnd.Next(g.Edges.Count)];
                var lane = new LaneRef(edge.Id, LaneDirection.Backward, 0);
                float d = g.GetLane(lane).Length * 0.3f;
                // The first move, near 40 s, goes through PlaceOn and the second, near 80 s,
                // through Restart, so both ways of relocating a follower are covered.
                if (t < 60) f.PlaceOn(lane, d); else f.Restart(lane, d);
                var path = g.GetLane(lane).Path;
                // Relocating the follower does not move the car's body. Without a new motion at
                // the same point, the next update would be given the old position.
                car.Motion = new KinematicCarMotion(path.PointAt(d), path.DirectionAt(d));
            }
            Step(new[] { car });
            // The lane object is the reference here; the follower's separately kept reference,
            // nodes and length, and the lane in the last command, must agree with it after each
            // step, including the step right after a move. Lengths are compared exactly, so the
            // kept one must be the same value and not a close recalculation.
            var expected = f.Lane;
            Assert.True(f.CurrentLane == expected.Ref && car.Last.Lane == expected.Ref &&
                        f.LaneStartNode == expected.StartNode && f.LaneEndNode == expected.EndNode &&
                        f.LaneLength == expected.Length,
                $"t={t:0.00}: kept {f.CurrentLane} {f.LaneStartNode}->{f.LaneEndNode} {f.LaneLength} m, on {expected.Ref} {expected.StartNode}->{expected.EndNode} {expected.Length} m");
            if (f.CurrentLane != last) { changes++; last = f.CurrentLane; }
        }
        // Keeps the test from passing on a car that hardly changes lane. The two moves can account
        // for two changes, so at least four must come from driving.
        Assert.True(changes >= 6, $"only {changes} lane changes");
    }

    [Fact]
    public void A_car_turns_round_at_a_dead_end_and_comes_back()
    {
        var g = RoadFixtures.Grid(2, 1); // a single 100 m road with two dead ends
        var car = Place(g, new LaneRef(0, LaneDirection.Forward, 0), 10, 1);
        var seenLanes = new HashSet<LaneRef>();
        for (float t = 0; t < 60; t += Dt)
        {
            Step(new[] { car });
            Assert.True(g.IsOnRoad(car.Motion.Position), $"left the road at {car.Motion.Position}");
            seenLanes.Add(car.Last.Lane);
        }
        Assert.Contains(new LaneRef(0, LaneDirection.Backward, 0), seenLanes);
        // With only two ends to the road, three passes mean one end, the other, and the first
        // again, so the car has turned back more than once.
        Assert.True(car.Follower.NodesPassed >= 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Prepared_turns_cover_every_choice_traffic_makes(int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed);
        int prepared = g.PrepareTurns();
        // Rules out a preparation that finds next to nothing, which would leave the comparison of
        // counts at the end with little to prove.
        Assert.True(prepared > g.Edges.Count);
        var chooser = new RandomTurnChooser(seed);
        var rnd = new Random(seed);
        for (int k = 0; k < 2000; k++)
        {
            var edge = g.Edges[rnd.Next(g.Edges.Count)];
            var dir = rnd.Next(2) == 0 ? LaneDirection.Forward : LaneDirection.Backward;
            // Random.Next(0) returns 0, so without this skip a direction with no lanes would still
            // be asked for its lane 0.
            if (edge.LaneCount(dir) == 0) continue;
            var arriving = g.GetLane(new LaneRef(edge.Id, dir, rnd.Next(edge.LaneCount(dir))));
            var next = chooser.ChooseNext(g, arriving);
            // The turn from the arriving lane to the chosen one must belong to the node where the
            // arriving lane ends.
            Assert.Equal(arriving.EndNode, g.GetTurn(arriving.Ref, next).Node);
        }
        // Nothing was built on the way: the count held is still the prepared one.
        Assert.Equal(prepared, g.PrepareTurns());
    }

    [Fact]
    public void Traffic_avoids_turning_round_where_it_can_go_on()
    {
        // Even a corner of a 4 by 4 grid joins two roads, so there is a way on from each node and
        // turning round is never forced.
        var g = RoadFixtures.Grid(4, 4);
        var chooser = new RandomTurnChooser(9);
        for (int k = 0; k < 400; k++)
        {
            var edge = g.Edges[k % g.Edges.Count];
            var arriving = g.GetLane(new LaneRef(edge.Id, k % 3 == 0 ? LaneDirection.Backward : LaneDirection.Forward, 0));
            var next = chooser.ChooseNext(g, arriving);
            // Compares edges and not lanes, so going back along the same road in the other
            // direction counts as turning round.
            Assert.NotEqual(edge.Id, next.EdgeId);
            Assert.Equal(arriving.EndNode, g.GetLane(next).StartNode);
        }
    }

    [Fact]
    public void A_car_stops_at_a_red_light_and_goes_on_green()
    {
        var g = RoadFixtures.Grid(3, 3, 120f);
        var lane = new LaneRef(g.Node(1).Edges.First(e => g.Edge(e).To == 4), LaneDirection.Forward, 0); // north into the centre node 4
        var signals = new TrafficSignalController(g, new[] { 4 }, greenSeconds: 10, amberSeconds: 3, allRedSeconds: 1);
        var car = Place(g, lane, 0, 4, new LaneFollowerSettings { CruiseSpeed = 12 });
        var laneObj = g.GetLane(lane);

        // Advance the cycle until this approach has just turned red, then let the car arrive.
        while (signals.LightFor(4, lane.EdgeId) != SignalLight.Red) signals.Update(0.1f);
        float redFor = 0;
        bool stopped = false;
        for (float t = 0; t < 60 && !stopped; t += Dt)
        {
            // Hold the light red while the car arrives.
            Step(new[] { car }, new FixedLight(SignalLight.Red));
            redFor += Dt;
            // The first 5 s are ignored, so a car that has not yet pulled away is not taken for
            // one that stopped at the light.
            if (car.Motion.Speed < 0.05f && redFor > 5) stopped = true;
        }
        Assert.True(stopped, "the car never came to a stop");
        Assert.False(car.Follower.InIntersection);
        Assert.Equal(lane, car.Last.Lane);
        // Distance left along the lane, from the car's projection on the path: on a 100 m lane, a
        // car projected at 98 m has 2 m to go.
        float toLine = laneObj.Length - laneObj.Path.Project(car.Motion.Position).Distance;
        Assert.InRange(toLine, 0.3f, 4f);
        Assert.True(car.Last.StoppingForSignal);

        for (float t = 0; t < 10; t += Dt) Step(new[] { car }, new FixedLight(SignalLight.Green));
        Assert.True(car.Follower.NodesPassed >= 1, "the car did not go on when the light turned green");
    }

    [Fact]
    public void A_car_too_close_to_stop_carries_on_through_amber()
    {
        var g = RoadFixtures.Grid(3, 1, 150f);
        var car = Place(g, new LaneRef(0, LaneDirection.Forward, 0), 0, 5, new LaneFollowerSettings { CruiseSpeed = 15 });
        // Starts at cruise speed, so the car reaches the 8 m mark at about 15 m/s instead of still
        // accelerating.
        car.Motion.Speed = 15;
        var lane = g.GetLane(new LaneRef(0, LaneDirection.Forward, 0));
        bool changed = false;
        for (float t = 0; t < 15 && car.Follower.NodesPassed == 0; t += Dt)
        {
            float toLine = lane.Length - lane.Path.Project(car.Motion.Position).Distance;
            // The light changes when the car is 8 m from the line at 15 m/s: 14 m/s² would be needed.
            ITrafficSignals light = !changed && toLine > 8 ? new FixedLight(SignalLight.Green) : new FixedLight(SignalLight.Amber);
            // Latches the change, so the light stays amber whatever the distance does later. At 15
            // m/s a step covers 0.75 m: 8.3 m still gives green, then 7.55 m gives amber and sets
            // the flag.
            if (toLine <= 8) changed = true;
            Step(new[] { car }, light);
        }
        Assert.Equal(1, car.Follower.NodesPassed);
        // The loop ends on the step that passes the node, so this is the speed on entering the
        // junction. A car that had braked for the amber would be well below 8 m/s.
        Assert.True(car.Motion.Speed > 8, $"the car braked to {car.Motion.Speed:0.0} m/s in the junction");
    }

    [Fact]
    public void A_car_keeps_its_gap_behind_a_stopped_car()
    {
        var g = RoadFixtures.Grid(2, 1, 300f);
        var lane = new LaneRef(0, LaneDirection.Forward, 0);
        var path = g.GetLane(lane).Path;
        // Never stepped, so it stays parked at 200 m for the whole run.
        var blocker = new KinematicCarMotion(path.PointAt(200), path.DirectionAt(200));
        var car = Place(g, lane, 0, 6);
        car.Motion.Speed = 13;
        var settings = car.Follower.Settings;
        float minGap = float.MaxValue;
        for (float t = 0; t < 40; t += Dt)
        {
            var bodies = new[] { car.Motion.AsBody(), blocker.AsBody() };
            var around = default(TrafficSurroundings);
            if (TrafficGap.FindLeader(bodies[0], bodies, 0, out float gap, out float speed)) around = around.WithLeader(gap, speed);
            car.Last = car.Follower.Update(car.Motion.Position, car.Motion.Heading, car.Motion.Speed, around);
            car.Motion.Step(car.Last, Dt);
            // Centre distance less 4.5 m, the same amount FindLeader takes off for two bodies of
            // default length: centres 7 m apart leave a gap of 2.5 m. The minimum over the run is
            // kept, so creeping too close for a moment counts even if the final gap is right.
            minGap = MathF.Min(minGap, Vector3.Distance(car.Motion.Position, blocker.Position) - 4.5f);
        }
        Assert.True(car.Motion.Speed < 0.1f);
        Assert.InRange(minGap, settings.MinGap - 1f, settings.MinGap + 2f);
    }

    [Theory]
    [InlineData(false, true)]  // a car stuck in the way: edge past it after a while
    [InlineData(true, false)]  // the queue at a red light: wait
    public void A_car_held_up_edges_past_only_when_the_way_is_open(bool redLight, bool expectPast)
    {
        var g = RoadFixtures.Grid(3, 1, 150f);
        var lane = new LaneRef(0, LaneDirection.Forward, 0);
        var path = g.GetLane(lane).Path;
        // Parked 2 m before the end of the lane, between the car and the light, so the car meets
        // the same obstacle in both cases and only the light differs.
        var blocker = new KinematicCarMotion(path.PointAt(path.Length - 2), path.DirectionAt(path.Length - 2));
        var car = Place(g, lane, 60, 7);
        ITrafficSignals light = new FixedLight(redLight ? SignalLight.Red : SignalLight.Green);
        float passed = 0;
        for (float t = 0; t < 30; t += Dt)
        {
            var bodies = new[] { car.Motion.AsBody(), blocker.AsBody() };
            var around = TrafficSurroundings.WithSignals(light);
            if (TrafficGap.FindLeader(bodies[0], bodies, 0, out float gap, out float speed)) around = around.WithLeader(gap, speed);
            car.Last = car.Follower.Update(car.Motion.Position, car.Motion.Heading, car.Motion.Speed, around, Dt);
            Assert.True(car.Last.TargetSpeed <= 14f);
            car.Motion.Step(car.Last, Dt);
            // Measured along the blocker's heading: negative while the car is behind, positive
            // once it is past. Starting from 0, the maximum stays 0 for a car that only waits, so
            // 6 m behind leaves 0 and 3 m ahead gives 3.
            passed = MathF.Max(passed, Vector3.Dot(car.Motion.Position - blocker.Position, blocker.Heading));
        }
        Assert.Equal(expectPast, passed > 0);
    }

    [Fact]
    public void Oncoming_and_side_by_side_cars_are_not_leaders()
    {
        var self = new TrafficBody(Vector3.Zero, Vector3.UnitZ, 10);
        var others = new[]
        {
            new TrafficBody(new Vector3(-3.5f, 0, 20), -Vector3.UnitZ, 10), // oncoming lane
            new TrafficBody(new Vector3(0.5f, 0, 25), -Vector3.UnitZ, 10),  // oncoming in our lane: not followed
            new TrafficBody(new Vector3(3.5f, 0, 15), Vector3.UnitZ, 5),    // next lane, same way
            new TrafficBody(new Vector3(0, 0, -10), Vector3.UnitZ, 10),     // behind
            new TrafficBody(new Vector3(0.3f, 0, 40), Vector3.UnitX, 0),    // stopped across our lane
        };
        // The index is -1 because self is not in the list. The four bodies that must be rejected
        // are nearer than the stopped one at 40 m, so wrongly accepting one in front would shorten
        // the gap.
        Assert.True(TrafficGap.FindLeader(self, others, -1, out float gap, out float speed));
        Assert.Equal(40 - 4.5f, gap, 0.01f);
        Assert.Equal(0, speed);
        // Without the stopped car no leader may remain, which shows the other four are rejected
        // outright and not merely outranked.
        Assert.False(TrafficGap.FindLeader(self, others.AsSpan(0, 4), -1, out _, out _));
    }

    /// <summary>
    /// Built as an argument of the assertion, so it runs on each check, passing or not, and has to
    /// work for a car that is still on the road.
    /// </summary>
    private static string Describe(RoadGraph g, Car c, float t)
    {
        var rp = g.NearestRoadPoint(c.Motion.Position);
        var e = g.Edge(rp.EdgeId);
        return $"car on {c.Last.Lane} (turn: {c.Last.InIntersection}) left the road at {c.Motion.Position}, t={t:0.00}, " +
               $"{rp.HorizontalDistance:0.00} m from edge {e.Id} (half width {e.HalfWidth}, {e.Centre.Count} points), speed {c.Motion.Speed:0.0}, " +
               $"target {c.Last.TargetPoint}, lateral error {c.Last.LateralError:0.00}";
    }

    /// <summary>
    /// Gives the same light for any node and approach, so a test decides the colour step by step
    /// without depending on a signal cycle.
    /// </summary>
    private sealed class FixedLight(SignalLight light) : ITrafficSignals
    {
        public SignalLight LightFor(int node, int approachEdge) => light;
    }
}
