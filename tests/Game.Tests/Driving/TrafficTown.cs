/*
 * Builds a driving world on a 4 by 4 street grid, hangs a traffic spawner under a player standing
 * at InTown, and runs it for two seconds before handing it over. The caller owns the returned
 * world and disposes it.
 */
using System.Numerics;
using Engine;
using Platform.Traffic;

namespace Game.Tests.Driving;

/// <summary>A small grid town with three traffic cars round the player, for the traffic pool and spare tests.</summary>
internal static class TrafficTown
{
    public static readonly Vector3 InTown = new(150, 0, 150);

    public static (DrivingWorld World, SceneObject Player, TrafficSpawner Spawner) WithThreeCars(
        int spareCars, Func<int, SceneObject> carFactory, Func<int, int>? carLook = null)
    {
        var w = new DrivingWorld();
        var graph = GridTown.Build(4, 4, 100f, buildings: false);
        var player = new SceneObject("Player");
        player.Transform.Position = InTown;
        var spawner = new SceneObject("Traffic", player.Transform).AddComponent<TrafficSpawner>(t =>
        {
            t.Graph = graph;
            // Minimum, maximum and target are equal, so the number of cars is fixed; spawning
            // reaches 300, inside the removal distance of 400.
            t.Settings = TrafficSpawnSettings.Default with { MinCars = 3, MaxCars = 3, TargetCars = 3, SpawnMinDistance = 0, SpawnMaxDistance = 300, RemoveDistance = 400 };
            t.CarFactory = carFactory;
            t.CarLook = carLook;
            t.SpareCars = spareCars;
        });
        w.Drive(2f);
        return (w, player, spawner);
    }
}
