/*
 * Checks that a ram by the police car makes the robbers slow down and then recover fully. The
 * police car is steered at the robbers until RobberDriver counts a ram; the test then reads the
 * speed factor and commanded speed just after it, and again once the slow and recovery times are
 * over.
 */
using System.Numerics;
using Content.City;
using Content.Robbers;
using Engine;
using Platform.Traffic;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class RobberRamTests
{
    [Fact]
    public void Rammed_by_the_police_the_robbers_slow_down_for_a_moment()
    {
        using var w = new DrivingWorld();
        var graph = GridTown.Build(3, 6, 120f, buildings: false);
        var police = CarModels.Build("Police", new CarStyle(Color.White));
        police.Tag = RobberDriver.PlayerTag;
        var flee = new FleeSettings { TopSpeed = 12f, Skill = 0.5f };
        var robbers = RobbersCar.Build(graph, police.Transform, flee);
        Assert.Equal(RobbersCar.Tag, robbers.Tag);
        // Both on the northbound lane of the middle street, the police 25 m behind.
        var lane = LaneFollower.FindLane(graph, new Vector3(121.75f, 0, 100), Vector3.UnitZ, out float d);
        var path = graph.GetLane(lane).Path;
        // d is how far along the lane the found point lies, so offsets of 30 and 5 put the cars 25
        // m apart on the same lane.
        robbers.GetComponent<ArcadeCar>()!.PlaceAt(path.PointAt(d + 30) + new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var car = police.GetComponent<ArcadeCar>()!;
        car.PlaceAt(path.PointAt(d + 5) + new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var driver = robbers.GetComponent<RobberDriver>()!;

        float t = 0;
        // The police aim for 25 m/s against a top speed of 12, so the gap should close in a few
        // seconds; the 20 s limit stops the loop if no ram comes.
        while (driver.Rams == 0 && t < 20)
        {
            w.Drive(1 / 60f, () => car.Controls = CarAutopilot.Drive(car, robbers.Transform.Position, 25f));
            t += 1 / 60f;
        }
        Assert.True(driver.Rams > 0, "the police car never reached the robbers");
        w.Drive(0.1f);
        Assert.True(driver.Driver!.RamSpeedFactor < 1f);
        Assert.True(driver.LastCommand.TargetSpeed <= flee.TopSpeed * flee.RamSlowFactor + 0.01f, $"asked for {driver.LastCommand.TargetSpeed:0.0} m/s just after the ram");
        // Half a second beyond both phases, after which the factor must be exactly 1 again.
        w.Drive(flee.RamSlowSeconds + flee.RamRecoverySeconds + 0.5f);
        Assert.Equal(1f, driver.Driver.RamSpeedFactor);
    }
}
