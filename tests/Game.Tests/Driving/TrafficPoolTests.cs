/*
 * Checks how TrafficSpawner reuses cars: those left behind are parked and come back, wrecks are
 * retired, destroyed cars are replaced by spares first and new ones after. The tests move the
 * player between InTown and FarAway to empty and refill the streets, and step the world after each
 * change because the spawner reacts while it runs. CreatedCount tells cars built from cars placed,
 * which SpawnedCount counts, while ParkedCount and UnusedCount show what is held back.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Traffic;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class TrafficPoolTests
{
    private static readonly Vector3 InTown = TrafficTown.InTown;
    private static readonly Vector3 FarAway = new(1500, 0, 1500); // no road within reach

    private static (DrivingWorld World, SceneObject Player, TrafficSpawner Spawner) TownWithThreeCars(int spareCars = 0) =>
        TrafficTown.WithThreeCars(spareCars, n => CarModels.Build($"Traffic {n}", CarModels.TrafficStyle(n), CarModels.TrafficSettings));

    [Fact]
    public void Cars_that_leave_are_parked_and_come_back_as_working_traffic()
    {
        var (w, player, spawner) = TownWithThreeCars();
        using var _ = w;
        Assert.Equal(3, spawner.Cars.Count);
        // Scene objects are remembered rather than ids, because a reused car keeps its object but
        // gets a new id.
        var first = spawner.Cars.Select(c => c.SceneObject).ToHashSet();

        player.Transform.Position = FarAway;
        w.Drive(1f);
        Assert.Empty(spawner.Cars);
        Assert.Equal(3, spawner.ParkedCount);
        Assert.All(first, o => { Assert.True(o.IsAlive()); Assert.False(o.ActiveSelf); });
        // The search skips inactive objects by default, so parked cars do not turn up in it.
        Assert.Empty(SceneObject.FindComponents<TrafficCar>());

        player.Transform.Position = InTown;
        w.Drive(1f);
        Assert.Equal(3, spawner.CreatedCount);
        // Three first placements plus three returns, with still only three cars built.
        Assert.Equal(6, spawner.SpawnedCount);
        Assert.Equal(0, spawner.ParkedCount);
        Assert.Equal(first, spawner.Cars.Select(c => c.SceneObject).ToHashSet());
        Assert.Equal(3, spawner.Cars.Select(c => c.Id).Distinct().Count());
        Assert.All(spawner.Cars, c => Assert.True(c.Id > 3, "a reused car gets a new id"));

        // Back in traffic they stand on their new lanes and drive: body, collider and follower all work again.
        w.Drive(5f);
        Assert.All(spawner.Cars, c =>
        {
            Assert.True(c.SceneObject.ActiveSelf);
            Assert.True(c.Car!.Speed > 3f, $"{c.Name} drives ({c.Car.Speed:0.0} m/s)");
            Assert.True(c.Car.IsGrounded);
            // The cars drove before they were parked, so a low count shows that it was reset when
            // they came back.
            Assert.True(c.Follower!.NodesPassed <= 2, "the follower started over");
            Assert.InRange(Vector3.Distance(c.Transform.Position, InTown), 0, 400);
        });
    }

    [Fact]
    public void A_wrecked_car_is_not_reused_but_replaced()
    {
        // A wreck's dents, friction and stopped engine must never come back as a fresh car: it is
        // switched off for good when it leaves, and a new car takes its place.
        var (w, player, spawner) = TownWithThreeCars();
        using var _ = w;
        var wreck = spawner.Cars[0];
        wreck.Wreck();

        player.Transform.Position = FarAway;
        w.Drive(1f);
        Assert.False(wreck.SceneObject.ActiveSelf);
        // Three cars left but only two are parked: the wreck is switched off without joining the
        // pool.
        Assert.Equal(2, spawner.ParkedCount);

        player.Transform.Position = InTown;
        w.Drive(1f);
        Assert.Equal(3, spawner.Cars.Count);
        // The two parked cars return and one new car stands in for the wreck, so 3 + 1 were built.
        Assert.Equal(4, spawner.CreatedCount);
        Assert.All(spawner.Cars, c => Assert.False(c.IsWrecked));
        Assert.DoesNotContain(wreck, spawner.Cars);
        Assert.False(wreck.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cars_destroyed_in_the_chase_are_replaced_by_spares_made_at_the_start_then_by_new_ones()
    {
        var (w, _, spawner) = TownWithThreeCars(spareCars: 2);
        using var __ = w;
        Assert.Equal(3, spawner.Cars.Count);
        // Three cars in traffic plus two spares that are built but not yet placed.
        Assert.Equal(5, spawner.CreatedCount);
        Assert.Equal(2, spawner.UnusedCount);
        var first = spawner.Cars.Select(c => c.SceneObject).ToHashSet();

        // As the robbers do when they ram a car.
        SceneObject.Destroy(spawner.Cars[0].SceneObject);
        SceneObject.Destroy(spawner.Cars[1].SceneObject);
        w.Drive(1f);
        Assert.Equal(3, spawner.Cars.Count);
        // Both gaps were filled from the spares, so nothing new was built.
        Assert.Equal(5, spawner.CreatedCount);
        Assert.Equal(0, spawner.UnusedCount);

        // Never in traffic before, the spares drive like the others once placed, their picture on their body.
        w.Drive(5f);
        var spares = spawner.Cars.Where(c => !first.Contains(c.SceneObject)).ToList();
        Assert.Equal(2, spares.Count);
        Assert.All(spares, c =>
        {
            Assert.True(c.Car!.Speed > 3f, $"{c.Name} drives ({c.Car.Speed:0.0} m/s)");
            Assert.True(c.Car.IsGrounded);
            var picture = c.GetComponent<PoseInterpolator>()!.Visual!;
            // The picture is smoothed and trails the moving body, so it need only be near, not
            // equal.
            Assert.InRange(Vector3.Distance(picture.Position, c.Transform.Position), 0, 1.5f);
        });

        SceneObject.Destroy(spawner.Cars[0].SceneObject);
        w.Drive(1f);
        Assert.Equal(3, spawner.Cars.Count);
        // With the spares used up, the next loss needs a sixth car.
        Assert.Equal(6, spawner.CreatedCount);
    }

    [Fact]
    public void Parked_spare_and_wrecked_cars_go_with_the_spawner()
    {
        var (w, player, spawner) = TownWithThreeCars(spareCars: 2);
        using var _ = w;
        spawner.Cars[0].Wreck();
        // The inactive ones must be included to catch the spares: 3 + 2 = 5. The list is taken now
        // so that each car can still be checked after the spawner is gone.
        var cars = SceneObject.FindComponents<ArcadeCar>(includeInactive: true).Select(c => c.SceneObject).ToList();
        Assert.Equal(5, cars.Count);
        player.Transform.Position = FarAway;
        w.Drive(1f);
        // By now the cars are parked, spare or wrecked, all out of traffic, so this shows that the
        // spawner takes them along although none is in Cars.
        SceneObject.Destroy(spawner.SceneObject);
        w.Drive(0.1f);
        Assert.All(cars, o => Assert.False(o.IsAlive()));
    }

    [Fact]
    public void The_made_cars_still_active_are_the_cars_a_scene_search_finds_in_its_order()
    {
        // The autopilot reads nearby traffic from this list instead of searching the level: it
        // must give the same cars in the same order through spawns, spares, parking, reuse and loss.
        var (w, player, spawner) = TownWithThreeCars(spareCars: 2);
        using var _ = w;
        // SequenceEqual compares the order as well as the cars. IsAlive comes first in the filter
        // so that a destroyed car is not asked for its scene object, and the last check requires
        // destroyed cars to be gone from the list itself.
        void AssertSameAsSearch(string when)
        {
            var search = SceneObject.FindComponents<TrafficCar>();
            var made = spawner.MadeCars.Where(c => c.IsAlive() && c.SceneObject.ActiveInHierarchy).ToArray();
            Assert.True(search.SequenceEqual(made), $"{when}: search {search.Length} cars, made list {made.Length}");
            Assert.DoesNotContain(spawner.MadeCars, c => !c.IsAlive());
        }

        AssertSameAsSearch("first traffic");
        // Spares are in the list from the start, though only three of the five are active.
        Assert.Equal(5, spawner.MadeCars.Count);
        SceneObject.Destroy(spawner.Cars[0].SceneObject);
        spawner.Cars[1].Wreck();
        w.Drive(1f);
        AssertSameAsSearch("a spare in for a destroyed car");
        // The destroyed car left the list and the wreck stayed: 5 - 1 = 4. The spare that came in
        // was already counted.
        Assert.Equal(4, spawner.MadeCars.Count);

        player.Transform.Position = FarAway;
        w.Drive(1f);
        AssertSameAsSearch("all parked");
        player.Transform.Position = InTown;
        w.Drive(1f);
        AssertSameAsSearch("parked cars back in traffic");
        SceneObject.Destroy(spawner.Cars[0].SceneObject);
        SceneObject.Destroy(spawner.Cars[1].SceneObject);
        w.Drive(1f);
        AssertSameAsSearch("new cars for destroyed ones");
        // Of the first five cars, one was destroyed, one wrecked and three were back in traffic,
        // so the last two losses could only be made good with new cars.
        Assert.True(spawner.CreatedCount > 5);
    }
}
