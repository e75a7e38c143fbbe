using System.Numerics;
using Content.City;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>Wheel pictures skip frames where the car's wheels did not move, so these check they never fall behind.</summary>
public sealed class WheelPicturesTests
{
    private static (ArcadeCar Car, Transform Wheel) DrivingCar(DrivingWorld w)
    {
        var car = CarModels.Build("Car", new CarStyle(Color.White)).GetComponent<ArcadeCar>()!;
        car.PlaceAt(new Vector3(0, 0.05f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        w.Drive(2, () => car.Controls = new CarControls(0.5f, 0.7f, 0));
        return (car, car.Transform.Find("Model")!.Find(CarAssembly.WheelNames[0])!);
    }

    private static Quaternion ExpectedTurn(CarWheel w) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathF.PI / 180f) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathF.PI / 180f);

    [Fact]
    public void The_wheels_stand_as_the_cars_do_in_frames_with_and_without_a_physics_step()
    {
        using var w = new DrivingWorld();
        var (car, wheel) = DrivingCar(w);
        var rear = wheel.Parent!.Find(CarAssembly.WheelNames[2])!;
        int stillFrames = 0, stepFrames = 0;
        for (int i = 0; i < 30; i++)
        {
            var spin = car.Wheels[0].SpinAngle;
            // Steering changes between steps too, so a stale turn would show.
            float steer = i % 4 < 2 ? 0.6f : -0.6f;
            w.Drive(1f / 60, () => car.Controls = new CarControls(steer, 0.7f, 0));
            if (car.Wheels[0].SpinAngle == spin) stillFrames++; else stepFrames++;
            // The front wheel steers and rolls; the rear one only rolls, its steering stays at 0.
            foreach (var (index, picture) in new[] { (0, wheel), (2, rear) })
                Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(ExpectedTurn(car.Wheels[index])), picture.LocalRotation)) > 0.99999f,
                    $"frame {i}, wheel {index}: turned {picture.LocalRotation}, the car's wheel says {ExpectedTurn(car.Wheels[index])}");
        }
        Assert.True(stillFrames > 0 && stepFrames > 0, $"{stillFrames} frames without a step, {stepFrames} with");
    }

    [Fact]
    public void A_wheel_turned_or_moved_from_outside_is_put_back_at_the_next_frame_without_a_step()
    {
        using var w = new DrivingWorld();
        var (car, wheel) = DrivingCar(w);
        // Find a frame that brings no physics step: the car's wheels stand as they are.
        for (int i = 0; i < 10; i++)
        {
            var pose = (wheel.LocalPosition, wheel.LocalRotation);
            var spin = car.Wheels[0].SpinAngle;
            wheel.LocalPosition += new Vector3(0.2f, 0, 0);
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
            w.Drive(1f / 60, () => car.Controls = new CarControls(0.5f, 0.7f, 0));
            if (car.Wheels[0].SpinAngle != spin) continue;
            Assert.Equal(pose, (wheel.LocalPosition, wheel.LocalRotation));
            return;
        }
        Assert.Fail("no frame without a physics step");
    }
}
