/*
 * Drives an ArcadeCar over flat ground with stepped physics and checks how it moves. Each test
 * makes its own DrivingWorld, adds cars and sometimes a ramp, and hands Drive a callback that sets
 * Controls before every frame; CarControls takes steering, gas, brake and an optional handbrake in
 * that order. Drive turns seconds into a whole number of frames at 60 per second, so a run is
 * counted in frames, not clock time. Cars start facing +Z, which is why distance is read from Z
 * and straying from X.
 */
using System.Numerics;
using Engine;
using Platform.Vehicles;

namespace Game.Tests.Driving;

/// <summary>The arcade car on flat ground with the real physics: top speed, brakes, reverse, steering and drift.</summary>
public sealed class CarHandlingTests
{
    /// <summary>
    /// Each name but "default" needs its own arm in Settings: an unknown name falls to the discard
    /// arm and would quietly test the default car again.
    /// </summary>
    public static TheoryData<string> Cars => new() { "default", "van", "sports" };

    private static ArcadeCarSettings Settings(string name) => name switch
    {
        "van" => new ArcadeCarSettings { Mass = 2400, TopSpeed = 20, Acceleration = 4, BrakeDeceleration = 11 },
        "sports" => new ArcadeCarSettings { Mass = 1000, TopSpeed = 42, Acceleration = 10, Grip = 1.8f },
        _ => ArcadeCarSettings.Default,
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_gas_reaches_top_speed_and_the_brake_stops_the_car(string name)
    {
        var settings = Settings(name);
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(0, 0.05f, 0), settings: settings);
        w.Drive(0.5f);
        float fastest = 0, seconds = 0;
        // Gas is given in slices of 15 frames until the car has 97 % of its top speed, 40.74 m/s
        // for the sports car. The 30 s limit ends the loop for a car that does not get there, and
        // the assertion after it then fails.
        while (seconds < 30 && car.ForwardSpeed < settings.TopSpeed * 0.97f)
        {
            w.Drive(0.25f, () => car.Controls = new CarControls(0, 1, 0));
            seconds += 0.25f;
            fastest = MathF.Max(fastest, car.ForwardSpeed);
        }
        Assert.True(car.ForwardSpeed >= settings.TopSpeed * 0.97f, $"{name}: {car.ForwardSpeed:0.0} m/s after {seconds} s, top {settings.TopSpeed}");
        w.Drive(3, () => car.Controls = new CarControls(0, 1, 0));
        Assert.InRange(car.ForwardSpeed, settings.TopSpeed * 0.97f, settings.TopSpeed * 1.03f);
        // Straight on: full gas on flat ground does not pull the car off its line.
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0, 0.5f);

        float v0 = car.ForwardSpeed;
        var z0 = car.Transform.Position.Z;
        float stopped = -1;
        for (float t = 0; t < 10 && stopped < 0; t += 1 / 60f)
        {
            // 1/60 s rounds to exactly one frame. The loop has to end below 0.5 m/s, since a brake
            // held on a standing car drives it backwards and would spoil the distance.
            w.Drive(1 / 60f, () => car.Controls = new CarControls(0, 0, 1));
            if (car.ForwardSpeed < 0.5f) stopped = t;
        }
        Assert.True(stopped >= 0, $"{name} did not stop");
        float distance = car.Transform.Position.Z - z0;
        // Stopping from speed v at deceleration a takes v * v / (2 * a). The bound asks for only
        // 60 % of the set braking: a van at 20 m/s gets 400 / (2 * 11 * 0.6), about 30.3 m.
        Assert.InRange(distance, 0, v0 * v0 / (2 * settings.BrakeDeceleration * 0.6f));
        Assert.True(car.Transform.Up.Y > 0.95f, "the car stays level while braking");
    }

    [Fact]
    public void A_stopped_car_stays_put_without_pedals_and_reverses_on_the_brake()
    {
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(0, 0.05f, 0));
        w.Drive(2);
        var rest = car.Transform.Position;
        Assert.True(car.GroundedWheels == 4, "all four wheels on the ground");
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.05f);

        w.Drive(3, () => car.Controls = new CarControls(0, 0, 1));
        Assert.True(car.ForwardSpeed < -5f, $"reversing at {car.ForwardSpeed:0.0} m/s");
        Assert.True(car.ForwardSpeed >= -car.Settings.ReverseSpeed * 1.03f, "reverse speed is capped");

        // Gas while rolling back first brakes, then drives forward.
        w.Drive(4, () => car.Controls = new CarControls(0, 1, 0));
        Assert.True(car.ForwardSpeed > 5f);
    }

    [Fact]
    public void The_wheels_roll_as_far_as_the_car_goes_and_their_turn_stays_within_one_revolution()
    {
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(0, 0.05f, 0));
        w.Drive(1);
        // One turn is 360 degrees over 2 * pi * r metres, which reduces to 180 / (pi * r). A wheel
        // of radius 0.5 m turns about 114.6 degrees per metre.
        float perMetre = 180f / MathF.PI / car.Settings.WheelRadius;
        // Full gas, then brake to a stop and on into reverse: many turns each way.
        foreach (var (gas, brake, frames) in new[] { (1f, 0f, 300), (0f, 1f, 720) })
        {
            float rolled = 0, from = car.Transform.Position.Z;
            for (int i = 0; i < frames; i++)
            {
                float before = car.Wheels[3].SpinAngle;
                w.Drive(1f / 60, () => car.Controls = new CarControls(0, gas, brake));
                float after = car.Wheels[3].SpinAngle;
                Assert.True(after > -360f && after < 360f, $"frame {i}: the wheel stands at {after} degrees");
                // Well under half a turn a frame: the change is the one nearest to a whole turn's multiple.
                float turned = after - before;
                // The angle wraps, so the raw difference can be a whole turn off. From 350 to 10
                // degrees it is -340; -340 / 360 rounds to -1, and taking away -360 leaves the
                // true 20.
                rolled += turned - 360f * MathF.Round(turned / 360f);
            }
            float went = car.Transform.Position.Z - from;
            Assert.True(MathF.Abs(went) > 10f, $"gas {gas}, brake {brake}: went only {went} m");
            Assert.True(MathF.Abs(rolled - went * perMetre) < MathF.Abs(went * perMetre) * 0.05f,
                $"gas {gas}, brake {brake}: rolled {rolled} degrees over {went} m");
        }
    }

    [Fact]
    public void Steering_narrows_with_speed_and_fast_turns_stay_on_the_wheels()
    {
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(0, 0.05f, 0));
        w.Drive(1, () => car.Controls = new CarControls(1, 0.3f, 0));
        float slowAngle = car.SteerAngle;
        w.Drive(10, () => car.Controls = new CarControls(0, 1, 0));
        Assert.True(car.Speed > 25f);
        float minUp = 1;
        // Lean is sampled on every frame and the lowest kept, so a car that tips and recovers is
        // still caught. The callback runs before the step, so each sample is the state the
        // previous frame left.
        w.Drive(3, () =>
        {
            car.Controls = new CarControls(1, 1, 0);
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
        });
        Assert.True(car.SteerAngle < slowAngle * 0.5f, $"full lock {car.SteerAngle:0.0}° at speed, {slowAngle:0.0}° slow");
        Assert.True(car.Body.AngularVelocity.Y > 0.2f, "turning right");
        Assert.True(minUp > 0.85f, $"the car leaned to up.y {minUp:0.00}");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void The_handbrake_lets_the_rear_slide_into_a_drift()
    {
        float Slip(bool handbrake)
        {
            using var w = new DrivingWorld();
            var car = w.AddCar(new Vector3(0, 0.05f, 0));
            w.Drive(5, () => car.Controls = new CarControls(0, 1, 0));
            float slip = 0;
            w.Drive(1, () =>
            {
                car.Controls = new CarControls(1, 0.5f, 0, handbrake);
                slip = MathF.Max(slip, car.Wheels[2].SlipSpeed);
            });
            return slip;
        }
        float gripping = Slip(false), drifting = Slip(true);
        // The fixed 2.5 m/s counts when the gripping car barely slides. Above 1.25 m/s the ratio
        // is the stricter one: 2 m/s of ordinary slip asks for more than 4 with the handbrake.
        Assert.True(drifting > 2.5f && drifting > gripping * 2, $"rear slip {drifting:0.0} m/s with the handbrake, {gripping:0.0} without");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(28f)]
    public void A_ramp_jump_lands_on_the_wheels(float speed)
    {
        using var w = new DrivingWorld();
        AddRamp(60);
        var car = w.AddCar(new Vector3(0, 0.05f, 0));
        bool airborne = false;
        float peak = 0;
        w.Drive(12, () =>
        {
            car.Controls = new CarControls(0, car.ForwardSpeed < speed ? 1 : 0, 0);
            // The ramp is centred on 60 and 8 m long, so its high end is at 64. Wheels that leave
            // the ground before that do not count as the jump.
            if (car.Transform.Position.Z > 64 && car.GroundedWheels == 0) airborne = true;
            peak = MathF.Max(peak, car.Transform.Position.Y);
        });
        Assert.True(airborne, "the car left the ramp");
        Assert.True(peak > 1.2f, $"highest point {peak:0.00} m");
        Assert.True(car.Transform.Position.Z > 90f, "and drove on");
        Assert.True(car.Transform.Up.Y > 0.95f, $"landed with up.y {car.Transform.Up.Y:0.00}");
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void A_car_drives_the_same_however_many_cars_were_made_before_it()
    {
        // Traffic handling keeps the ground it found for a few steps; where a car starts in that
        // round must come from the car, or a level would drive differently after other levels
        // (or beside other tests) had made cars.
        var settings = Content.City.CarModels.TrafficSettings;
        (Vector3 Position, Quaternion Rotation) OverTheRamp(int carsMadeBefore)
        {
            // This world is disposed before the measured one is made, so only state that outlives
            // a world can carry over into the run. It is made and stepped even for zero cars,
            // which keeps the runs alike.
            using (var other = new DrivingWorld())
            {
                for (int i = 0; i < carsMadeBefore; i++) other.AddCar(new Vector3(10 * i, 0.05f, 0), settings: settings);
                other.Drive(1f / 60);
            }
            using var w = new DrivingWorld();
            AddRamp(30);
            var car = w.AddCar(new Vector3(0.3f, 0.05f, 0), settings: settings);
            // Over the ramp, then a turn on the flat beyond it.
            w.Drive(6, () => car.Controls = new CarControls(car.Transform.Position.Z > 45 ? 0.3f : 0, 1, 0));
            return (car.Transform.Position, car.Transform.Rotation);
        }

        var first = OverTheRamp(0);
        // Guards the comparison below: cars that hardly moved would match as well.
        Assert.True(first.Position.Z > 45f && MathF.Abs(first.Position.X) > 1f, $"the car drove over the ramp and turned, to {first.Position}");
        foreach (int before in new[] { 1, 2 })
            Assert.Equal(first, OverTheRamp(before));
    }

    /// <summary>An 8 m ramp rising to 1.2 m, as the city builds them, <paramref name="ahead"/> m along +Z.</summary>
    private static void AddRamp(float ahead)
    {
        float angle = MathF.Atan2(1.2f, 8f);
        var ramp = new SceneObject("Ramp");
        // A positive turn about +X lowers the +Z end, so the angle, about 8.5 degrees, is negated
        // to make the ramp rise ahead.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        // The middle of the top face belongs at half the rise, 0.6 m, so the box centre goes half
        // its thickness, 0.3 m, down along its own tilted up axis. The top then runs from height 0
        // to 1.2.
        ramp.Transform.SetPositionAndRotation(new Vector3(0, 0.6f, ahead) - Vector3.Transform(Vector3.UnitY, rot) * 0.3f, rot);
        // The length is that of the slope, not of the 8 m run: the root of 8 * 8 + 1.2 * 1.2,
        // about 8.09 m.
        ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 0.6f, MathF.Sqrt(64 + 1.44f)));
    }

    [Fact]
    public void A_car_switched_off_and_back_on_drives_off_like_a_new_one()
    {
        // Traffic cars come back from their pool this way, their bodies asleep until the next
        // step: the pushes of their first step must not be lost.
        using var w = new DrivingWorld();
        var pooled = w.AddCar(new Vector3(20, 0.05f, 0), name: "Pooled");
        w.Drive(2);
        pooled.SceneObject.SetActive(false);
        w.Drive(0.5f);
        pooled.SceneObject.SetActive(true);
        pooled.PlaceAt(new Vector3(20, 0.05f, 0), Quaternion.Identity);
        // No step runs between switching the pooled car on and making this one, so both take their
        // first step in the same frame. They stand 40 m apart and do not meet.
        var fresh = w.AddCar(new Vector3(-20, 0.05f, 0), name: "Fresh");
        var gas = new CarControls(0, 1, 0);
        for (int frame = 1; frame <= 30; frame++)
        {
            w.Drive(1f / 60, () => fresh.Controls = pooled.Controls = gas);
            Assert.True(MathF.Abs(fresh.ForwardSpeed - pooled.ForwardSpeed) < 1e-4f && MathF.Abs(fresh.Transform.Position.Y - pooled.Transform.Position.Y) < 1e-4f,
                $"frame {frame}: the new car at {fresh.ForwardSpeed} m/s and {fresh.Transform.Position.Y} m up, the pooled one at {pooled.ForwardSpeed} m/s and {pooled.Transform.Position.Y} m up");
        }
        Assert.True(pooled.ForwardSpeed > 1f);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_warning()
    {
        using var w = new DrivingWorld();
        // NaN is neither less nor greater than any number, so it covers a case that a plain check
        // for negative values lets through. Each bad value is expected to come back as its
        // default.
        var car = w.AddCar(new Vector3(0, 0.05f, 0), settings: new ArcadeCarSettings { Mass = -5, TopSpeed = float.NaN });
        Assert.Equal(ArcadeCarSettings.Default.Mass, car.Settings.Mass);
        Assert.Equal(ArcadeCarSettings.Default.TopSpeed, car.Settings.TopSpeed);
        Assert.True(w.Host.LogCapture!.Contains("refused"));
    }

    [Fact]
    public void The_engine_note_rises_from_idle_towards_the_redline()
    {
        using var w = new DrivingWorld();
        var car = w.AddCar(new Vector3(0, 0.05f, 0));
        var sound = car.SceneObject.AddComponent<EngineSound>();
        var source = car.GetComponent<AudioSource>()!;
        w.Drive(1);
        // Read after a second without gas, so it stands for idle; the rise of 0.5 below is
        // measured from it.
        float idle = source.Pitch;
        Assert.True(source.IsPlaying && source.Loop);
        w.Drive(14, () => car.Controls = new CarControls(0, 1, 0));
        Assert.True(source.Pitch > idle + 0.5f, $"pitch {idle:0.00} at rest, {source.Pitch:0.00} at {car.Speed:0} m/s");
        Assert.InRange(source.Pitch, sound.IdlePitch, sound.RedlinePitch + 0.01f);
    }
}
