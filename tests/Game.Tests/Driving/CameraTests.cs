/*
 * Drives the two camera components in a simulated world and checks where they end up. ChaseCamera
 * stays a set distance behind and height above a car, finds the player's car when it has no
 * target, and shortens its distance in front of obstacles. VirtualCamera holds the offset it
 * started with and turns towards its look target. Both move gradually, so the tests let time pass
 * before they measure, and they compare against ranges.
 */
using System.Numerics;
using Engine;
using Platform.CameraRig;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class CameraTests
{
    private static (Camera Camera, ChaseCamera Chase) ChaseCam(ArcadeCar car)
    {
        var obj = new SceneObject("Chase Camera");
        var camera = obj.AddComponent<Camera>();
        var chase = obj.AddComponent<ChaseCamera>(c => { c.Target = car.Transform; c.Distance = 7f; c.Height = 3f; });
        return (camera, chase);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_the_car_and_follows_its_turns()
    {
        using var w = new DrivingWorld();
        // A yaw of 90 degrees points the car along +X, so 7 behind it is x = -7, with z near 0.
        // After the turn to -90 degrees the camera belongs at x = +7.
        var car = w.AddCar(new Vector3(0, 0.05f, 0), yawDegrees: 90);
        var (camera, chase) = ChaseCam(car);
        w.Drive(0.5f);
        var p = camera.Transform.Position;
        Assert.InRange(p.X, -7.3f, -6.7f);
        Assert.InRange(p.Y, 2.8f, 3.2f);
        Assert.InRange(MathF.Abs(p.Z), 0, 0.3f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.UnitX) > 0.9f, "looking along the car");

        // Turned round, the camera swings behind it again after a moment.
        car.PlaceAt(car.Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        w.Drive(2f);
        Assert.InRange(camera.Transform.Position.X, 6.5f, 7.5f);
        Assert.Equal(7f, chase.CurrentDistance, 1);
    }

    [Fact]
    public void Without_a_target_the_chase_camera_finds_the_players_car()
    {
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(50, 0.05f, 20));
        var camera = new SceneObject("Tpv Camera").AddComponent<ChaseCamera>();
        // No object carries the Player tag yet, so the search must leave Target null. The longer
        // drive after tagging gives the camera time to look again.
        w.Drive(0.2f);
        Assert.Null(camera.Target);
        car.SceneObject.Tag = "Player";
        w.Drive(1f);
        Assert.Same(car.Transform, camera.Target);
        Assert.InRange(Vector3.Distance(camera.Transform.Position, car.Transform.Position), 5f, 8f);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(0, 0.05f, 0));
        var wall = new SceneObject("Building");
        wall.Transform.Position = new Vector3(0, 10, -14f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 20, 20));   // its face is at z = -4
        var (camera, chase) = ChaseCam(car);
        w.Drive(0.5f);
        // With nothing in the way the camera would stand at z = -7, which is 3 inside the wall.
        var p = camera.Transform.Position;
        Assert.True(p.Z > -4f, $"camera at z {p.Z:0.00} is inside the wall");
        Assert.True(chase.CurrentDistance < 4.5f);

        // Drive away from the wall: the camera backs out to its full distance again.
        w.Drive(4f, () => car.Controls = new CarControls(0, 0.4f, 0));
        // Full brake after the four seconds of gas, leaving the camera time to ease back out to 7.
        w.Drive(3f, () => car.Controls = new CarControls(0, 0, 1));
        Assert.Equal(7f, chase.CurrentDistance, 1);
    }

    [Fact]
    public void The_virtual_camera_keeps_its_offset_from_the_follow_target_and_aims_at_the_look_target()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Robbers");
        var camObj = new SceneObject("Intro Camera");
        // This starting place defines the offset: the target stands at the origin, so the camera
        // has to stay at (3, 2, -5) from it. The step before the loop runs while both are still
        // there.
        camObj.Transform.Position = new Vector3(3, 2, -5);
        var cam = camObj.AddComponent<VirtualCamera>(c => { c.PositionDamping = 0.1f; c.AimDamping = 0.05f; });
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        host.Step();
        // 120 steps of 10/60 carry the target 20 along z. Damping makes the camera trail a moving
        // target, hence the tolerance of 1.5 below.
        for (int i = 0; i < 120; i++)
        {
            target.Transform.Position += new Vector3(0, 0, 10f / 60);
            host.Step();
        }
        var expected = target.Transform.Position + new Vector3(3, 2, -5);
        Assert.True(Vector3.Distance(camObj.Transform.Position, expected) < 1.5f, $"camera at {camObj.Transform.Position}, wanted {expected}");
        var aim = Vector3.Normalize(target.Transform.Position + cam.LookAtOffset - camObj.Transform.Position);
        // A dot product of 0.99 allows about 8 degrees between the view and the line to the
        // target.
        Assert.True(Vector3.Dot(camObj.Transform.Forward, aim) > 0.99f);

        // A destroyed target leaves the camera where it was, without errors.
        SceneObject.Destroy(target);
        host.Step(5);
        Assert.DoesNotContain(host.LogCapture!.Texts, t => t.Contains("failed") || t.Contains("Exception"));
    }
}
