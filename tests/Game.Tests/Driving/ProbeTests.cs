/*
 * Runs the robbers' car and the traffic for a while and prints their state to the test output, for
 * a person to read. There are no assertions, so a probe fails only when something throws. Both
 * build a 7 by 7 town with streets 90 m apart and advance it second by second.
 */
using System.Numerics;
using Content.City;
using Content.Robbers;
using Engine;
using Platform.Traffic;
using Platform.Vehicles;
using Xunit.Abstractions;

namespace Game.Tests.Driving;

public sealed class ProbeTests
{
    private readonly ITestOutputHelper _out;
    public ProbeTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void ProbeRobbers()
    {
        using var w = new DrivingWorld();
        var graph = GridTown.Build(7, 7, 90f);
        var pursuer = new SceneObject("Pursuer");
        pursuer.Transform.Position = new Vector3(0, 0, 0);
        var robbers = RobbersCar.Build(graph, pursuer.Transform);
        // 270 is the fourth street (3 x 90 m), and 1.75 m moves the car from its middle into a
        // lane.
        robbers.GetComponent<ArcadeCar>()!.PlaceAt(new Vector3(270 + 1.75f, 0.1f, 100), Quaternion.Identity);
        var d = robbers.GetComponent<RobberDriver>()!;
        for (int s = 0; s < 60; s++)
        {
            w.Drive(1, () =>
            {
                var rp = robbers.Transform.Position;
                var pp = pursuer.Transform.Position;
                var dir = rp - pp; dir.Y = 0;
                // The pursuer is moved directly, without a car: 0.25 m per call, which is 15 m/s
                // at 60 calls a second. It stops within 30 m, which also keeps Normalize away from
                // a zero vector.
                if (dir.Length() > 30) pursuer.Transform.Position = pp + Vector3.Normalize(dir) * (15f / 60f);
            });
            // Prints at t = 5, 10 and so on up to 60.
            if (s % 5 == 4) _out.WriteLine($"t={s + 1} odo {d.Odometer:0} pos {robbers.Transform.Position} speed {d.Car!.Speed:0.0} target {d.Driver!.Follower.CurrentLane} repl {d.Replacements} onroad {graph.IsOnRoad(robbers.Transform.Position)}");
        }
    }

    [Fact]
    public void ProbeTraffic()
    {
        using var w = new DrivingWorld();
        var graph = GridTown.Build(7, 7, 90f);
        var player = new SceneObject("Player");
        // The middle of the town, whose streets run from 0 to 540 m. The spawner is a child of
        // this object, so it is centred there too.
        player.Transform.Position = new Vector3(270, 0, 270);
        var spawnerObj = new SceneObject("Traffic", player.Transform);
        var spawner = spawnerObj.AddComponent<TrafficSpawner>(s =>
        {
            s.Graph = graph;
            s.CarFactory = n => CarModels.Build($"Traffic {n}", CarModels.TrafficStyle(n), CarModels.TrafficSettings);
        });
        for (int s = 0; s < 40; s++)
        {
            w.Drive(1);
            int off = spawner.Cars.Count(c => !graph.IsOnRoad(c.Transform.Position, 0.5f));
            int wrecked = spawner.Cars.Count(c => c.IsWrecked);
            // Average throws on an empty list, so no cars counts as speed 0.
            float avg = spawner.Cars.Count > 0 ? spawner.Cars.Average(c => c.Car!.Speed) : 0;
            if (s % 4 == 3) _out.WriteLine($"t={s + 1} cars {spawner.Cars.Count} spawned {spawner.SpawnedCount} off {off} wrecked {wrecked} avg speed {avg:0.0} maxlat {spawner.Cars.Max(c => MathF.Abs(c.LastCommand.LateralError)):0.00}");
        }
    }
}
