/*
 * Runs each catalogue vehicle along a straight on flat ground, first at full throttle and then at
 * full brake, and compares the measured times and distances with its spec. The two phases share
 * one world and one car, so braking starts from the speed the first phase reached. Frames of a
 * sixtieth of a second set the precision of the timing.
 */
using System.Numerics;
using Content.Vehicles;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>Every garage vehicle drives by its card: 0-100 km/h time, top speed and braking, with the real physics.</summary>
public sealed class VehicleSpecHandlingTests
{
    public static TheoryData<int> Vehicles()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < VehicleCatalog.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_garage_vehicle_reaches_100_in_its_time_and_its_top_speed(int index)
    {
        var entry = VehicleCatalog.All[index];
        var settings = entry.Spec.ToArcadeSettings(entry.Name);
        using var w = new DrivingWorld(groundSize: 5000f);
        var car = w.AddCar(new Vector3(0, 0.05f, -2400), settings: settings);
        w.Drive(1f);
        // The -1 means 100 km/h was not reached yet; left so, it falls below the accepted range
        // and fails the test. The 60 second limit ends the loop for a car that never gets to 95%
        // of its top speed.
        float t = 0, hundred = -1;
        while (t < 60 && car.ForwardSpeed < settings.TopSpeed * 0.95f)
        {
            w.Drive(1 / 60f, () => car.Controls = new CarControls(0, 1, 0));
            t += 1 / 60f;
            if (hundred < 0 && car.ForwardSpeed >= 100 / 3.6f) hundred = t;
        }
        float card = entry.Spec.ZeroToHundredSeconds;
        Assert.InRange(hundred, card * 0.8f, card * 1.2f);
        Assert.True(car.ForwardSpeed >= settings.TopSpeed * 0.95f, $"{entry.Name}: {car.ForwardSpeed * 3.6f:0} km/h after {t:0} s, card {entry.Spec.TopSpeedKmh}");
        Assert.True(car.Transform.Up.Y > 0.95f);

        float v0 = car.ForwardSpeed, z0 = car.Transform.Position.Z;
        while (car.ForwardSpeed > 0.5f) w.Drive(1 / 60f, () => car.Controls = new CarControls(0, 0, 1));
        float distance = car.Transform.Position.Z - z0;
        // Stopping distance at constant deceleration is v²/2a: from 50 m/s at 10 m/s² it is 125 m,
        // and 100 to 162.5 m would pass.
        float ideal = v0 * v0 / (2 * entry.Spec.BrakeDeceleration);
        Assert.InRange(distance, ideal * 0.8f, ideal * 1.3f);
    }
}
