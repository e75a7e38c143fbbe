/*
 * Runs the DriveTest scene for a simulated minute and measures the robbers' car and the traffic as
 * it goes. Open sets the level, loads the scene and returns its parts; each test then steps the
 * host itself, samples the state and disposes the host at the end. Limits on single samples are
 * checked or noted in the loop, while totals and shares are judged after it.
 */
using System.Numerics;
using Content;
using Content.Robbers;
using Engine;
using Platform.Traffic;

namespace Game.Tests.Driving;

/// <summary>
/// A minute of the DriveTest scene in a level district with the real physics: the police car
/// chasing along the minimap route, the robbers fleeing, traffic round them.
/// </summary>
public sealed class DistrictRunTests
{
    private static (HeadlessHost Host, DriveTestScene.Parts Parts) Open(int level, bool chase)
    {
        // Level and Last are static: the level is set before the scene loads, and the parts are
        // taken straight after, before another load could replace them.
        DriveTestScene.Level = level;
        var host = new HeadlessHost(SceneCatalog.CreateRegistry());
        host.LoadScene(DriveTestScene.Name);
        var parts = DriveTestScene.Last!;
        if (chase) parts.Player.SceneObject.AddComponent<RoutePursuer>(p => p.Route = parts.Route);
        return (host, parts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_robbers_cover_at_least_500_m_in_a_minute_without_getting_stuck(int level)
    {
        var (host, p) = Open(level, chase: true);
        using var _ = host;
        var driver = p.Robbers.GetComponent<RobberDriver>()!;
        float stillFor = 0, longestStill = 0;
        int offRoad = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            // The count goes back to zero on any frame at 1 m/s or more, so only one unbroken stop
            // can reach the 4 s limit, not many short ones added up.
            stillFor = p.Robbers.Speed < 1f ? stillFor + 1 / 60f : 0;
            longestStill = MathF.Max(longestStill, stillFor);
            if (frame % 30 == 0 && !p.City.Graph.IsOnRoad(p.Robbers.Transform.Position, 2f)) offRoad++;
        }
        Assert.True(driver.Odometer >= 500f, $"level {level}: {driver.Odometer:0} m in 60 s");
        Assert.True(longestStill < 4f, $"level {level}: stood still for {longestStill:0.0} s");
        Assert.Equal(0, driver.Replacements);
        Assert.True(offRoad <= 2, $"level {level}: off the road in {offRoad} of 120 samples");
        Assert.True(p.Robbers.Transform.Up.Y > 0.5f, "on its wheels at the end");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Traffic_keeps_between_12_and_20_cars_round_the_player_and_they_stay_on_the_road(int level)
    {
        var (host, p) = Open(level, chase: true);
        using var _ = host;
        var graph = p.City.Graph;
        var s = p.Traffic.Settings;
        int samples = 0, enough = 0;
        var offRoad = new List<string>();
        host.AdvanceRealTime(3);
        // 114 half seconds after the 3 s start make up the minute: 3 + 57 = 60.
        for (int i = 0; i < 114; i++)
        {
            host.AdvanceRealTime(0.5);
            var cars = p.Traffic.Cars;
            samples++;
            if (cars.Count >= s.MinCars) enough++;
            Assert.InRange(cars.Count, 0, s.MaxCars);
            var player = p.Player.Transform.Position;
            foreach (var c in cars)
            {
                Assert.Equal(TrafficSpawner.TrafficCarTag, c.SceneObject.Tag);
                Assert.NotNull(c.GetComponent<Rigidbody>());
                Assert.True(Vector3.Distance(c.Transform.Position, player) <= s.RemoveDistance + 40f, "far cars are removed");
                // Wrecks may lie off the road. Offenders are collected, not asserted on at once,
                // so a failure names them all.
                if (!c.IsWrecked && !graph.IsOnRoad(c.Transform.Position, 1f)) offRoad.Add($"{c.Name} at {c.Transform.Position}");
            }
        }
        // The lower limit may be missed in a tenth of the samples, so 103 of 114 must reach it;
        // the upper limit holds in each one.
        Assert.True(enough >= samples * 0.9, $"at least {s.MinCars} cars in only {enough} of {samples} samples");
        Assert.Empty(offRoad);
        // The chase rams cars; traffic on its own should hardly ever crash.
        var own = p.Traffic.Cars.Where(c => c.IsWrecked && c.WreckedBy != p.Player.Name && c.WreckedBy != p.Robbers.Name).Select(c => $"{c.Name} by {c.WreckedBy}").ToList();
        Assert.True(own.Count <= 2, "traffic crashed on its own: " + string.Join(", ", own));
    }
}
