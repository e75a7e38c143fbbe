/*
 * Checks that a traffic car becomes a wreck when struck hard from the side, and that the wreck
 * rolls out instead of driving on. Each case starts from a street grid where one spawned car has
 * had six seconds to get going, then throws a heavy box at it. The closing speed decides which
 * outcome is expected.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Traffic;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class TrafficWreckTests
{
    /// <summary>A street grid with one traffic car driving on it, and a heavy block that can be thrown at it.</summary>
    private static (DrivingWorld World, TrafficCar Car) StreetWithOneCar()
    {
        var w = new DrivingWorld();
        var graph = GridTown.Build(4, 4, 100f, buildings: false);
        var player = new SceneObject("Player");
        // This is 550 m from the spot the town helper uses, so the spawn and removal distances are
        // much larger here.
        player.Transform.Position = new Vector3(150, 0, -400);
        var spawner = new SceneObject("Traffic", player.Transform).AddComponent<TrafficSpawner>(t =>
        {
            t.Graph = graph;
            t.Settings = TrafficSpawnSettings.Default with { MinCars = 1, MaxCars = 1, TargetCars = 1, SpawnMinDistance = 0, SpawnMaxDistance = 1000, RemoveDistance = 2000 };
            t.CarFactory = n => CarModels.Build($"Traffic {n}", CarModels.TrafficStyle(n), CarModels.TrafficSettings);
        });
        w.Drive(6f);
        return (w, spawner.Cars.Single());
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(1f, false)]
    public void A_hard_knock_wrecks_a_traffic_car_and_a_touch_does_not(float ramSpeed, bool wrecks)
    {
        var (w, car) = StreetWithOneCar();
        using var _ = w;
        Assert.True(car.Car!.Speed > 3f, "it drives along its lane");
        Assert.False(car.IsWrecked);

        var ram = new SceneObject("Rammer");
        var side = car.Transform.Right;
        ram.Transform.Position = car.Transform.Position + side * 4f + new Vector3(0, 0.9f, 0);
        var body = ram.AddComponent<Rigidbody>(b => b.Mass = 1500);
        ram.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4f));
        // The car's own velocity is added so that the box keeps level with it and closes at
        // exactly ramSpeed. At 15 m/s it can cover 7.5 m in the half second driven, more than the
        // 4 m between centres.
        body.Velocity = -side * ramSpeed + car.Car.Body.Velocity;
        w.Drive(0.5f);

        Assert.Equal(wrecks, car.IsWrecked);
        if (!wrecks) return;
        Assert.False(car.Car.Enabled);
        Assert.Equal("Rammer", car.WreckedBy);
        // Taken before the wreck rolls out, so that an equal lane afterwards shows the follower
        // has stopped advancing.
        var lane = car.Follower!.CurrentLane;
        w.Drive(6f);
        Assert.True(car.Car.Speed < 1f, $"the wreck rolled to a stop ({car.Car.Speed:0.0} m/s)");
        Assert.Equal(lane, car.Follower.CurrentLane);
        Assert.False(car.Car.Body.IsKinematic);
    }
}
