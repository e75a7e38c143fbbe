/*
 * Checks the car data from catalogue to gameplay: prices against level rewards, rating bars
 * against handling data, repair of bad values, the built model and the scene that uses the
 * player's choice. The first tests are plain calculations on VehicleCatalog and VehicleRatings.
 * Those that need logging or running frames create a HeadlessHost, and the last one opens the real
 * "Gameplay" scene through ChaseRun.
 */
using System.Numerics;
using Content;
using Content.Vehicles;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Chase;

/// <summary>The vehicle catalogue, its rating bars and the car model builder.</summary>
public sealed class VehicleTests
{
    [Fact]
    public void The_force_has_at_least_six_cars_the_first_free_and_each_a_few_levels_dearer()
    {
        var cars = VehicleCatalog.All;
        Assert.True(cars.Count >= 6);
        Assert.Equal(0, cars[0].Price);
        // The price limits come from the level rewards, so changing a level's Score can fail this
        // test without any change to a car.
        int biggestReward = LevelCatalog.All.Max(l => l.Score);
        int smallestReward = LevelCatalog.All.Min(l => l.Score);
        for (int i = 1; i < cars.Count; i++)
        {
            // Each price is compared with that of the car before it, so the catalogue has to be
            // ordered from cheap to dear.
            int step = cars[i].Price - cars[i - 1].Price;
            // Never bought with a single first level, never more than five of the best levels away.
            Assert.InRange(step, smallestReward + 1, 5 * biggestReward);
        }
        Assert.Equal(cars.Count, cars.Select(c => c.Name).Distinct().Count());
    }

    /// <summary>
    /// Each row names a bar, then a worse and a better car. The two differ in one property only and
    /// leave the rest at the defaults, so a change in a bar can be traced to that property. Less is
    /// better for some: 3500 kg handles worse than 1300 kg.
    /// </summary>
    public static TheoryData<string, VehicleSpec, VehicleSpec> BetterCars => new()
    {
        { "speed", new VehicleSpec { TopSpeedKmh = 180 }, new VehicleSpec { TopSpeedKmh = 260 } },
        { "speed", new VehicleSpec { ZeroToHundredSeconds = 9 }, new VehicleSpec { ZeroToHundredSeconds = 4 } },
        { "handling", new VehicleSpec { SteerRateDegPerSecond = 120 }, new VehicleSpec { SteerRateDegPerSecond = 240 } },
        { "handling", new VehicleSpec { MassKg = 3500 }, new VehicleSpec { MassKg = 1300 } },
        { "handling", new VehicleSpec { WheelbaseM = 3.5f }, new VehicleSpec { WheelbaseM = 2.5f } },
        { "grip", new VehicleSpec { TyreGrip = 0.85f }, new VehicleSpec { TyreGrip = 1.2f } },
        { "grip", new VehicleSpec { BrakeDeceleration = 7 }, new VehicleSpec { BrakeDeceleration = 11 } },
    };

    [Theory]
    [MemberData(nameof(BetterCars))]
    public void A_car_that_drives_better_shows_a_longer_bar_and_only_that_bar_moves(string bar, VehicleSpec worse, VehicleSpec better)
    {
        var a = VehicleRatings.From(worse);
        var b = VehicleRatings.From(better);
        // "grip" has no case of its own and is taken by the last arm, as any misspelt name would
        // be.
        float Pick(VehicleRatings r, string which) => which switch { "speed" => r.Speed, "handling" => r.Handling, _ => r.Grip };
        Assert.True(Pick(b, bar) > Pick(a, bar), $"{bar}: {Pick(a, bar)} -> {Pick(b, bar)}");
        // The other two bars must be exactly equal, so a property may feed one bar only. Letting
        // mass affect speed as well would fail the 3500 and 1300 kg row.
        foreach (var other in new[] { "speed", "handling", "grip" }.Where(o => o != bar))
            Assert.Equal(Pick(a, other), Pick(b, other));
    }

    [Fact]
    public void Every_catalogue_bar_is_within_range_and_the_cars_differ()
    {
        var ratings = VehicleCatalog.All.Select(c => c.Ratings).ToList();
        Assert.All(ratings, r =>
        {
            Assert.InRange(r.Speed, VehicleRatings.Floor, 1f);
            Assert.InRange(r.Handling, VehicleRatings.Floor, 1f);
            Assert.InRange(r.Grip, VehicleRatings.Floor, 1f);
        });
        Assert.Equal(ratings.Count, ratings.Distinct().Count());
        // The dearest car is the quickest; the truck is the slowest to handle.
        Assert.Equal(ratings.Max(r => r.Speed), ratings[^1].Speed);
        // Single also requires that the catalogue holds exactly one truck; none or two would
        // throw.
        Assert.Equal(ratings.Min(r => r.Handling), VehicleCatalog.All.Single(c => c.Look.Shape == CarShape.Truck).Ratings.Handling);
    }

    /// <summary>
    /// Not-a-number becomes 1500, 50 is raised to 300, 90000 is cut to 20000, and 1800 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1500f)]
    [InlineData(50f, 300f)]
    [InlineData(90000f, 20000f)]
    [InlineData(1800f, 1800f)]
    public void Handling_data_out_of_range_is_replaced_and_logged(float mass, float expected)
    {
        using var host = new HeadlessHost();
        var spec = new VehicleSpec { MassKg = mass }.Checked("Test Car");
        Assert.Equal(expected, spec.MassKg);
        // NaN differs from every number, so the first three rows expect a log entry and the last
        // expects none.
        Assert.Equal(mass != expected, host.LogCapture!.Contains("Vehicle 'Test Car': MassKg"));
    }

    [Fact]
    public void A_car_model_has_its_wheels_at_the_axles_and_a_flashing_red_and_blue_light_bar()
    {
        using var host = new HeadlessHost();
        var entry = VehicleCatalog.All[0];
        var car = PoliceCarModel.Build(entry);
        // The order of the wheels is checked too: front before rear, and left before right.
        Assert.Equal(new[] { CarModel.FrontLeftWheel, CarModel.FrontRightWheel, CarModel.RearLeftWheel, CarModel.RearRightWheel },
            car.Wheels.Select(w => w.Name));
        foreach (var wheel in car.Wheels)
        {
            var p = wheel.Transform.LocalPosition;
            // Both axles lie half a wheelbase from the car's origin, one on each side, so the sign
            // is dropped.
            Assert.Equal(entry.Spec.WheelbaseM / 2, MathF.Abs(p.Z), 3);
            // A centre one wheel radius up makes the tyre touch the ground at height 0.
            Assert.Equal(entry.Spec.WheelRadiusM, p.Y, 3);
        }
        Assert.Contains(car.Root.GetComponentsInChildren<MeshRenderer>(), r => r.Name == "Body");

        // Over one cycle each lamp is at times bright while the other is dim.
        bool redAlone = false, blueAlone = false;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float red = car.RedLamps[0].Material.Emission.R, blue = car.BlueLamps[0].Material.Emission.B;
            // The flags keep what any frame has shown, since the two states can't occur in the
            // same frame.
            redAlone |= red > 0.8f && blue < 0.3f;
            blueAlone |= blue > 0.8f && red < 0.3f;
        }
        Assert.True(redAlone && blueAlone);
    }

    [Fact]
    public void The_gameplay_scene_runs_the_chosen_level_with_the_chosen_car()
    {
        using var run = new ChaseRun();
        // Both choices are stored before the scene opens, because it sets up the level and the car
        // from them.
        Preferences.SetInt("VehicleNo", 4);
        Preferences.SetInt("levelnumber", 6);
        run.Open("Gameplay");
        var play = ChaseRun.The<GamePlay>();
        // Collecting the indices of all active levels proves both that level 6 runs and that no
        // other does.
        Assert.Equal(new[] { 6 }, play.LevelList.Select((l, i) => (l, i)).Where(x => x.l!.ActiveSelf).Select(x => x.i));
        Assert.NotNull(play.currentvehicle);
        // This ties the scene's vehicle list to the order of the catalogue, on which the stored
        // number depends.
        Assert.Equal(play.VehicleList[4]!.Name, VehicleCatalog.All[4].Name);
        Assert.Same(play.LevelList[6], play.currentlevel);
    }
}
