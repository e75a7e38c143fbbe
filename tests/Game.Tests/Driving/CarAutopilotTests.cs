using System.Numerics;
using Content.City;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

public sealed class CarAutopilotTests
{
    // Targets in the car's own axes (x right, z ahead) with the speed asked for.
    public static TheoryData<float, float, float> Targets => new()
    {
        { 0, 30, 20 },    // straight on, faster
        { 8, 20, 10 },    // ahead to the right
        { -8, 20, 10 },   // ahead to the left
        { 3, -15, 10 },   // behind
        { 0, 10, 0 },     // told to stop
        { 0, 10, 1 },     // slower than now
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Driving_from_a_pose_read_once_gives_the_controls_of_reading_the_car(float x, float z, float speed)
    {
        using var w = new DrivingWorld();
        var car = CarModels.Build("Car", new CarStyle(Color.White)).GetComponent<ArcadeCar>()!;
        car.PlaceAt(new Vector3(5, 0.05f, -3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f));
        w.Drive(2, () => car.Controls = new CarControls(0.3f, 0.6f, 0));
        Assert.True(car.ForwardSpeed > 3f, "the car moves");

        var t = car.Transform;
        var target = t.TransformPoint(new Vector3(x, 0, z));
        var read = CarAutopilot.Drive(car, target, speed);
        var given = CarAutopilot.Drive(car.Settings, t.Position, t.Rotation, car.ForwardSpeed, target, speed);
        Assert.Equal(read, given);

        // And the controls make sense for where the target is.
        if (MathF.Abs(x) > 1) Assert.Equal(MathF.Sign(x), MathF.Sign(given.Steer));
        if (z < 0) Assert.Equal(1f, MathF.Abs(given.Steer));
        if (speed < car.ForwardSpeed - 1) Assert.True(given.Brake > 0 && given.Gas == 0, $"slows down: {given}");
        else if (speed > car.ForwardSpeed) Assert.True(given.Gas > 0 && given.Brake == 0, $"speeds up: {given}");
    }
}
