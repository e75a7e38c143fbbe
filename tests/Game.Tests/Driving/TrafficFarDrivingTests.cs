/*
 * Checks the saving in which traffic cars beyond FarDriveDistance decide only every other physics
 * step. A shared helper fills a small town with four cars at a given distance setting. One test
 * counts decisions against physics steps, the other checks that cars deciding at half rate still
 * drive well.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Traffic;

namespace Game.Tests.Driving;

public sealed class TrafficFarDrivingTests
{
    private static (DrivingWorld World, TrafficSpawner Spawner) TownWithFourCars(float farDriveDistance)
    {
        var w = new DrivingWorld();
        var graph = GridTown.Build(4, 4, 100f, buildings: false);
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(150, 0, 150);
        var spawner = new SceneObject("Traffic", player.Transform).AddComponent<TrafficSpawner>(t =>
        {
            t.Graph = graph;
            // Equal minimum, maximum and target fix the count at four. The town spans 0 to 300 m
            // with the player in its middle, so its corners are about 212 m away and no car on its
            // streets reaches the removal distance of 400.
            t.Settings = TrafficSpawnSettings.Default with { MinCars = 4, MaxCars = 4, TargetCars = 4, SpawnMinDistance = 0, SpawnMaxDistance = 300, RemoveDistance = 400 };
            t.CarFactory = n => CarModels.Build($"Traffic {n}", CarModels.TrafficStyle(n), CarModels.TrafficSettings);
            t.FarDriveDistance = farDriveDistance;
        });
        w.Drive(3f);
        return (w, spawner);
    }

    /// <summary>
    /// Counts the physics steps that really ran, so the expected share does not depend on the step
    /// rate.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedStep() => Steps++;
    }

    [Theory]
    [InlineData(0f, 1f)]     // off: every car decides every step
    [InlineData(1000f, 1f)]  // all cars near
    [InlineData(1f, 0.5f)]   // all cars far: every other step
    public void Far_cars_decide_every_other_step_and_near_ones_every_step(float farDriveDistance, float share)
    {
        var (w, spawner) = TownWithFourCars(farDriveDistance);
        using var _ = w;
        Assert.Equal(4, spawner.Cars.Count);
        var decisions = new Dictionary<TrafficCar, int>();
        foreach (var car in spawner.Cars)
        {
            decisions[car] = 0;
            // The filter serves only as a counter of decisions and leaves the command as it is.
            car.CommandFilter = (TrafficCar c, ref DriveCommand _) => decisions[c]++;
        }
        var counter = new SceneObject("Steps").AddComponent<StepCounter>();
        w.Drive(3f);
        Assert.True(counter.Steps > 100);
        // One decision of slack covers where in the two-step rhythm the count begins: 150 steps at
        // a share of 0.5 allow 74 to 76.
        Assert.All(decisions.Values, n => Assert.InRange(n, share * counter.Steps - 1, share * counter.Steps + 1));
    }

    [Fact]
    public void Far_cars_deciding_every_other_step_still_keep_to_their_lanes()
    {
        var (w, spawner) = TownWithFourCars(farDriveDistance: 1f);
        using var _ = w;
        float worst = 0;
        // Keeps the largest lane error of any car over the whole drive, leaving out the time spent
        // inside intersections.
        w.Drive(8f, () =>
        {
            foreach (var c in spawner.Cars)
                if (!c.LastCommand.InIntersection) worst = MathF.Max(worst, MathF.Abs(c.LastCommand.LateralError));
        });
        Assert.All(spawner.Cars, c =>
        {
            Assert.False(c.IsWrecked, $"{c.Name} crashed ({c.WreckedBy})");
            Assert.True(c.Car!.Speed > 3f, $"{c.Name} drives ({c.Car.Speed:0.0} m/s)");
            Assert.True(c.Follower!.NodesPassed >= 1, $"{c.Name} got along its lanes");
        });
        Assert.True(worst < 1.0f, $"off its lane by {worst:0.00} m");
    }
}
