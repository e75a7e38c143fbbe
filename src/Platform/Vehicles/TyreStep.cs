namespace Platform.Vehicles;

/// <summary>
/// A car's tyre forces for one step: sideways grip up to a limit (less on the rear with the
/// handbrake, less once sliding), the engine, brakes and coasting along the wheel, and the
/// friction circle between the two. What is the same for every wheel is worked out once.
/// </summary>
internal readonly struct TyreStep
{
    private const float Gravity = 9.81f;
    private readonly float _lateralGain, _stopGain, _slideSpeed, _slideGrip;
    private readonly float _frontGrip, _rearGrip, _loadCap;
    private readonly float _driveFront, _driveRear, _stopFront, _stopRear, _overspeedFront, _overspeedRear;

    public TyreStep(ArcadeCarSettings s, CarControls c, float drive, float brake, float forwardSpeed, float dt)
    {
        float corner = s.Mass / 4;
        // Per metre per second of slip: most of a corner's sideways slip taken out in one step,
        // and all of its rolling stopped in one step at most.
        _lateralGain = corner * 0.6f / dt;
        _stopGain = corner / dt;
        _slideSpeed = s.SlideSpeed;
        _slideGrip = s.SlideGrip;
        _frontGrip = s.Grip;
        _rearGrip = c.Handbrake ? s.Grip * s.HandbrakeGrip : s.Grip;
        _loadCap = corner * Gravity * 2f;

        float pull = 0;
        if (drive != 0)
        {
            float curve = drive > 0
                ? MathF.Max(0, 1 - Sq(MathF.Max(0, forwardSpeed) / s.TopSpeed))
                : MathF.Max(0, 1 - Sq(MathF.Max(0, -forwardSpeed) / s.ReverseSpeed));
            float accel = drive > 0 ? s.Acceleration : s.Acceleration * 0.7f;
            pull = drive * s.Mass * accel * curve / (s.AllWheelDrive ? 4 : 2);
        }
        _driveRear = pull;
        _driveFront = s.AllWheelDrive ? pull : 0;

        // Brake and coasting never come together, so the sum is the same in any order.
        float stop = 0;
        if (brake > 0) stop += brake * corner * s.BrakeDeceleration;
        if (drive == 0 && brake == 0)
            stop += corner * (MathF.Abs(forwardSpeed) < 1f ? s.BrakeDeceleration * 0.25f : s.CoastDeceleration);
        _stopFront = stop;
        _stopRear = c.Handbrake ? stop + corner * s.BrakeDeceleration * 0.8f : stop;

        // Above top speed (downhill, after a boost) the engine no longer helps and drag holds it.
        float overspeed = forwardSpeed > s.TopSpeed * 1.02f && drive >= 0 ? (forwardSpeed - s.TopSpeed) * corner * 0.5f : 0;
        _overspeedRear = overspeed;
        _overspeedFront = s.AllWheelDrive ? overspeed : 0;
    }

    /// <summary>
    /// The push of one grounded tyre carrying <paramref name="load"/> newtons, its contact point
    /// moving at <paramref name="vLong"/> along the wheel and <paramref name="vLat"/> across it.
    /// </summary>
    public void Forces(bool front, float load, float vLong, float vLat, out float lateral, out float longitudinal)
    {
        float grip = front ? _frontGrip : _rearGrip;
        if (MathF.Abs(vLat) > _slideSpeed) grip *= _slideGrip;
        float tyreLimit = grip * MathF.Min(load, _loadCap);

        // Sideways: take out most of this tyre's slip in one step, within the tyre's limit.
        lateral = -vLat * _lateralGain;

        longitudinal = front ? _driveFront : _driveRear;
        float stopping = front ? _stopFront : _stopRear;
        if (stopping > 0)
        {
            // Never more than what stops this wheel in one step, or the car rocks back and forth.
            float stopAll = MathF.Abs(vLong) * _stopGain;
            longitudinal -= Sign(vLong) * MathF.Min(stopping, stopAll);
        }
        float overspeed = front ? _overspeedFront : _overspeedRear;
        if (overspeed != 0) longitudinal -= overspeed;

        float longLimit = tyreLimit * 1.2f;
        longitudinal = Math.Clamp(longitudinal, -longLimit, longLimit);
        float circle = tyreLimit * 1.15f;
        if (lateral * lateral + longitudinal * longitudinal > circle * circle)
        {
            // The friction circle: a tyre used for pulling has less left for cornering.
            float latRoom = MathF.Max(MathF.Sqrt(MathF.Max(0, circle * circle - longitudinal * longitudinal)), tyreLimit * 0.35f);
            lateral = Math.Clamp(lateral, -latRoom, latRoom);
        }
    }

    private static float Sq(float v) => v * v;

    // MathF.Sign is a call (it throws on NaN): in the wheel loop it made every value live across it
    // go through the stack.
    private static float Sign(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;
}
