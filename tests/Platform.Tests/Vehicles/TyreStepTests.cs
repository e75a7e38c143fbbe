using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

/// <summary>The tyre forces of one step: which wheels pull, how brakes and grip are limited.</summary>
public class TyreStepTests
{
    private const float Dt = 1 / 60f;
    private static readonly ArcadeCarSettings Car = ArcadeCarSettings.Default;
    // A corner's share of the car's weight: the load each tyre carries standing still.
    private static readonly float Rest = Car.Mass / 4 * 9.81f;

    private static (float Lateral, float Longitudinal) Push(TyreStep step, bool front, float vLong = 5f, float vLat = 0f, float load = -1)
    {
        step.Forces(front, load < 0 ? Rest : load, vLong, vLat, out float lateral, out float longitudinal);
        return (lateral, longitudinal);
    }

    private static TyreStep Step(CarControls c, float drive, float brake, float forwardSpeed, bool allWheels = false) =>
        new(Car with { AllWheelDrive = allWheels }, c, drive, brake, forwardSpeed, Dt);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_engine_pulls_through_the_driven_wheels_with_the_same_total(bool allWheels)
    {
        var step = Step(new CarControls(0, 1, 0), drive: 1, brake: 0, forwardSpeed: 5, allWheels);
        float front = Push(step, front: true).Longitudinal, rear = Push(step, front: false).Longitudinal;

        if (allWheels) Assert.Equal(rear, front);
        else Assert.Equal(0f, front);
        // Two driven wheels or four, the engine's pull is the same: a·(1 − (v/top)²) times the mass.
        float expected = Car.Mass * Car.Acceleration * (1 - (5f / Car.TopSpeed) * (5f / Car.TopSpeed));
        Assert.Equal(expected, 2 * (front + rear), expected * 1e-5f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(-0.02f)]
    public void A_brake_never_pushes_a_nearly_stopped_wheel_past_standstill(float vLong)
    {
        var step = Step(new CarControls(0, 0, 1, Handbrake: true), drive: 0, brake: 1, forwardSpeed: vLong);
        foreach (bool front in new[] { true, false })
        {
            float push = Push(step, front, vLong).Longitudinal;
            // Against the roll, and no more than takes this corner's share of the mass to rest in one step.
            Assert.True(MathF.Sign(push) == -MathF.Sign(vLong), $"front {front}: {push} against {vLong}");
            Assert.Equal(MathF.Abs(vLong) * Car.Mass / 4 / Dt, MathF.Abs(push), 1e-2f);
        }
    }

    [Fact]
    public void The_handbrake_and_sliding_leave_the_rear_less_sideways_grip()
    {
        float slip = Car.SlideSpeed * 2;
        var rolling = Step(default, drive: 0, brake: 0, forwardSpeed: 15);
        var handbrake = Step(new CarControls(0, 0, 0, Handbrake: true), drive: 0, brake: 0, forwardSpeed: 15);
        float gripping = MathF.Abs(Push(rolling, front: false, vLong: 15, vLat: Car.SlideSpeed * 0.9f).Lateral);
        float sliding = MathF.Abs(Push(rolling, front: false, vLong: 15, vLat: slip).Lateral);
        var frontPush = Push(handbrake, front: true, vLong: 15, vLat: slip);
        var rearPush = Push(handbrake, front: false, vLong: 15, vLat: slip);
        float front = MathF.Abs(frontPush.Lateral), rear = MathF.Abs(rearPush.Lateral);

        // Past the tyre's limit a slide holds with less than the grip that stopped it sliding.
        float limit = Car.Grip * Rest * 1.15f;
        Assert.InRange(gripping, limit * 0.99f, limit * 1.01f);
        Assert.True(sliding < gripping * (Car.SlideGrip + 0.01f), $"sliding {sliding} against gripping {gripping}");
        Assert.Equal(front, sliding, 1f);
        Assert.True(rear < front * 0.5f, $"handbrake rear {rear} against front {front}");
        // Braked by the handbrake past its limit, the rear keeps only the friction circle's floor
        // of what the handbrake leaves of its grip.
        float handbrakeLimit = Car.Grip * Car.HandbrakeGrip * Car.SlideGrip * Rest;
        Assert.InRange(rear, handbrakeLimit * 0.349f, handbrakeLimit * 0.351f);
        Assert.True(rearPush.Longitudinal < frontPush.Longitudinal * 2, $"the handbrake brakes the rear: {rearPush.Longitudinal} against {frontPush.Longitudinal}");
    }

    [Fact]
    public void A_tyre_pulling_at_its_limit_has_less_left_for_cornering()
    {
        var gas = Step(new CarControls(0, 1, 0), drive: 1, brake: 0, forwardSpeed: 2);
        var coast = Step(default, drive: 0, brake: 0, forwardSpeed: 2);
        // A light rear corner: the engine's pull is more than its tyre holds.
        float load = Rest * 0.6f;
        var pulling = Push(gas, front: false, vLong: 2, vLat: 2, load: load);
        var rolling = Push(coast, front: false, vLong: 2, vLat: 2, load: load);

        float limit = Car.Grip * load;
        Assert.InRange(pulling.Longitudinal, limit * 1.19f, limit * 1.21f);
        Assert.True(MathF.Abs(pulling.Lateral) < MathF.Abs(rolling.Lateral) * 0.5f, $"pulling {pulling.Lateral}, rolling {rolling.Lateral}");
        Assert.InRange(MathF.Abs(pulling.Lateral), limit * 0.349f, limit * 0.351f);
        Assert.True(pulling.Lateral < 0, "still against the slip");
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Above_top_speed_the_driven_wheels_hold_the_car_back(bool allWheels, float gas)
    {
        float fast = Car.TopSpeed * 1.2f;
        var step = Step(new CarControls(0, gas, 0), drive: gas, brake: 0, forwardSpeed: fast, allWheels);
        float front = Push(step, front: true, vLong: fast).Longitudinal;
        float rear = Push(step, front: false, vLong: fast).Longitudinal;

        float drag = (fast - Car.TopSpeed) * Car.Mass / 4 * 0.5f;
        // Coasting adds its own small slowing to the drag; with gas the engine adds nothing.
        float coast = gas == 0 ? Car.Mass / 4 * Car.CoastDeceleration : 0;
        Assert.Equal(-(drag + coast), rear, 1e-1f);
        Assert.Equal(allWheels ? -(drag + coast) : -coast, front, 1e-1f);
    }
}
