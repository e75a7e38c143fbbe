/*
 * Checks that a spare stands in for a destroyed car exactly as a newly built car of the same
 * number would: same look, same route, and no allocation on the way. ReplaceFirst destroys a car,
 * runs the world for a second and finds the newcomer by comparing the list before and after. The
 * car's number decides its look, so spares have to be stocked by look; the last test checks how
 * SpareNumbers.Pick shares them out.
 */
using System.Numerics;
using Content.City;
using Content.Gameplay.Vehicles;
using Engine;
using Platform.Traffic;

namespace Game.Tests.Driving;

/// <summary>Spare traffic cars standing in for those destroyed in the chase, as the districts use them.</summary>
public sealed class TrafficSpareTests
{
    private static (DrivingWorld World, TrafficSpawner Spawner) TownWithThreeCars(int spareCars)
    {
        // Passing the look function along makes the spawner match spares to numbers by their look.
        var (w, _, spawner) = TrafficTown.WithThreeCars(spareCars, TrafficCars.Create, TrafficCars.Look);
        return (w, spawner);
    }

    /// <summary>Destroys the first car, as the robbers do, and returns the one that took its place.</summary>
    private static TrafficCar ReplaceFirst(DrivingWorld w, TrafficSpawner spawner)
    {
        var before = spawner.Cars.ToHashSet();
        SceneObject.Destroy(spawner.Cars[0].SceneObject);
        w.Drive(1f);
        // Assert.Single fails on no newcomer or several, so the caller gets the one replacement.
        return Assert.Single(spawner.Cars, c => !before.Contains(c));
    }

    private static Mesh BodyMesh(SceneObject car) => car.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;

    [Fact]
    public void A_spare_takes_a_destroyed_cars_place_with_a_new_cars_number_and_look_without_allocating()
    {
        var (w, spawner) = TownWithThreeCars(spareCars: 8);
        using var _ = w;
        // Read rather than taken as 8, because rounding up for each look can stock more spares
        // than were asked for.
        int created = spawner.CreatedCount, unused = spawner.UnusedCount;
        Assert.Equal(3 + unused, created);
        // Once before measuring, for what runs once per process.
        var first = ReplaceFirst(w, spawner);

        // The snapshot is taken before the byte count starts and the search for the newcomer comes
        // after it ends, so the test's own allocations stay out of the result.
        var before = spawner.Cars.ToHashSet();
        SceneObject.Destroy(spawner.Cars[0].SceneObject);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        w.Drive(1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var second = Assert.Single(spawner.Cars, c => !before.Contains(c));

        Assert.Equal(0, bytes);
        Assert.Equal(created, spawner.CreatedCount);
        Assert.Equal(unused - 2, spawner.UnusedCount);
        // The numbers new cars would have had, and their bodies (a van, then a plain car).
        Assert.Equal((4, 5), (first.Id, second.Id));
        foreach (var car in new[] { first, second })
        {
            // A car built afresh for the same number is the reference. Its body must be the very
            // same Mesh object, and it is destroyed at once so that it does not stay in the world.
            var fresh = TrafficCars.Create(car.Id);
            Assert.Same(BodyMesh(fresh), BodyMesh(car.SceneObject));
            SceneObject.Destroy(fresh);
            Assert.InRange(car.GetComponent<CarColor>()!.Chosen, 0, PaintTextures.All.Length - 1);
        }
        Assert.Equal(TrafficShape.Van, CarModels.TrafficShapeOf(first.Id));
        Assert.Equal(TrafficShape.Car, CarModels.TrafficShapeOf(second.Id));
    }

    /// <summary>Where the first car's replacement goes, and on which roads, over 30 s.</summary>
    private static List<(Vector3 At, int Edge)> ReplacementRoute(int spareCars)
    {
        var (w, spawner) = TownWithThreeCars(spareCars);
        using var _ = w;
        int created = spawner.CreatedCount;
        var car = ReplaceFirst(w, spawner);
        // With spares nothing is built for the replacement; without them exactly one car is.
        Assert.Equal(spareCars > 0 ? created : created + 1, spawner.CreatedCount);
        var route = new List<(Vector3, int)>();
        for (int i = 0; i < 60; i++)
        {
            w.Drive(0.5f);
            route.Add((car.Transform.Position, car.Follower!.CurrentLane.EdgeId));
        }
        // Without junctions on the way, comparing two routes would say nothing about their turns.
        Assert.True(car.Follower!.NodesPassed >= 2, $"the route crosses junctions ({car.Follower.NodesPassed})");
        return route;
    }

    [Fact]
    public void A_spare_drives_off_and_turns_as_the_new_car_of_its_number_would()
    {
        // The two runs use separate worlds, the first disposed before the second is made, and
        // differ only in the number of spares.
        var made = ReplacementRoute(spareCars: 0);
        var spare = ReplacementRoute(spareCars: 8);
        for (int i = 0; i < made.Count; i++)
        {
            Assert.Equal(made[i].Edge, spare[i].Edge);
            // Sample i is taken after its half second, so i = 0 stands for 0.5 s. The positions
            // may differ by less than 5 cm.
            Assert.True(Vector3.Distance(made[i].At, spare[i].At) < 0.05f, $"at {i * 0.5f + 0.5f} s the new car at {made[i].At}, the spare at {spare[i].At}");
        }
    }

    [Fact]
    public void A_number_whose_look_has_no_spare_left_gets_a_new_car()
    {
        var (w, spawner) = TownWithThreeCars(spareCars: 8);
        using var _ = w;
        int created = spawner.CreatedCount, unused = spawner.UnusedCount;
        // Numbers 4 to 10: vans at 4, 7 and 10, and two spare vans (vans are about one in twelve).
        var replacements = Enumerable.Range(0, 7).Select(_ => ReplaceFirst(w, spawner)).ToList();
        Assert.Equal(Enumerable.Range(4, 7), replacements.Select(c => c.Id));
        // Three vans are needed and two are in stock, so the seven replacements use six spares and
        // one new car.
        Assert.Equal(created + 1, spawner.CreatedCount);
        Assert.Equal(unused - 6, spawner.UnusedCount);
        var last = replacements[^1];
        Assert.Equal(TrafficShape.Van, CarModels.TrafficShapeOf(last.Id));
        var fresh = TrafficCars.Create(last.Id);
        // The car built for number 10 must still have the look of that number, not that of a spare
        // left over.
        Assert.Same(BodyMesh(fresh), BodyMesh(last.SceneObject));
    }

    [Fact]
    public void Spares_are_shared_among_the_looks_as_often_as_numbers_get_them()
    {
        // The 128 numbers from 14 on: 107 plain cars, 13 taxis, 8 vans; 8 spares rounded up, two at least.
        var numbers = SpareNumbers.Pick(8, 1001, TrafficCars.Look, coming: 14);
        Assert.All(numbers, n => Assert.True(n >= 1001));
        // Equal to its own sorted, distinct copy, so the numbers rise and none repeats.
        Assert.Equal(numbers.Order().Distinct(), numbers);
        var byLook = numbers.GroupBy(CarModels.TrafficShapeOf).ToDictionary(g => g.Key, g => g.Count());
        // Of 8 spares, plain cars get 8 x 107 / 128 = 6.7, rounded up to 7. Taxis (0.8) and vans
        // (0.5) round up to 1 and are raised to the minimum of 2, which makes 11 in all.
        Assert.Equal(new Dictionary<TrafficShape, int> { [TrafficShape.Car] = 7, [TrafficShape.Van] = 2, [TrafficShape.Taxi] = 2 }, byLook);

        // Each look its share of 20, rounded up: 2.5 and 17.5.
        var eighths = SpareNumbers.Pick(20, 1, n => n % 8 == 0 ? 0 : 1);
        Assert.Equal((3, 18), (eighths.Count(n => n % 8 == 0), eighths.Count(n => n % 8 != 0)));
        // Without a look function the numbers simply run on from the first.
        Assert.Equal(new[] { 50, 51, 52 }, SpareNumbers.Pick(3, 50, lookOf: null));
        // Odd and even numbers each have a share of 1, raised to 2, so four numbers come back for
        // two asked.
        Assert.Equal(new[] { 1, 2, 3, 4 }, SpareNumbers.Pick(2, 1, n => n % 2));
        // Asking for none gives none; the minimum per look does not apply.
        Assert.Empty(SpareNumbers.Pick(0, 1, TrafficCars.Look));
    }
}
