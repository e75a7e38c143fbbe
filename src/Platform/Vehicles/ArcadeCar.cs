using System.Numerics;
using Engine;

namespace Platform.Vehicles;

/// <summary>
/// An arcade car on a rigid body: four ray-cast springs carry it, tyres grip sideways up to a
/// limit (less with the handbrake on the rear, a little less once sliding, so drifts hold), the
/// engine pulls up to the top speed, the brake pedal brakes and then reverses, and the front wheels
/// turn less the faster the car goes. The object gets a <see cref="Rigidbody"/> and a box collider
/// from <see cref="Settings"/> when it has none. Drivers (player input, autopilots) write
/// <see cref="Controls"/> every frame; the physics reads them in the fixed step.
/// </summary>
public sealed class ArcadeCar : Component
{
    private const float Gravity = 9.81f;
    private ArcadeCarSettings _settings = ArcadeCarSettings.Default;
    private Rigidbody? _body;
    private BoxCollider? _box;
    private readonly CarWheel[] _wheels = new CarWheel[4];
    private float _steer;
    private float _spring, _damper;
    private float _upsideDownFor;
    private readonly Vector3[] _mounts = new Vector3[4];
    // Steps since the ground ray; -1 until the first step gives it a phase (see GroundPhase).
    private int _groundAge = -1;
    private bool _planeHit;
    private Vector3 _planePoint, _planeNormal = Vector3.UnitY;
    private readonly RaycastHit[] _wheelHits = new RaycastHit[4];
    // The static ground and kerbs round the car, kept while it stays among them: the wheel rays
    // are tested against those instead of walking the world's tree every step.
    private readonly RayNeighbourhood _ground = new();

    /// <summary>Handling and build of the car. Setting it rebuilds the body, springs and collider.</summary>
    public ArcadeCarSettings Settings
    {
        get => _settings;
        set
        {
            var clean = (value ?? ArcadeCarSettings.Default).Sanitized(out var problem);
            if (problem != null) Log.Warning($"Car '{Name}': setting {problem} refused, using the default");
            _settings = clean;
            Layout();
            if (_body != null) Apply();
        }
    }

    /// <summary>The driver's pedals and wheel; read by the next fixed step.</summary>
    public CarControls Controls { get; set; }

    public Rigidbody Body => _body ?? throw new InvalidOperationException($"Car '{Name}' is not awake yet");
    /// <summary>Front left, front right, rear left, rear right (laid out from the settings, before Awake too).</summary>
    public IReadOnlyList<CarWheel> Wheels
    {
        get
        {
            if (_wheels[0] == null) Layout();
            return _wheels;
        }
    }
    /// <summary>Speed along the car's nose, m/s; negative when reversing.</summary>
    public float ForwardSpeed => _body == null ? 0 : Vector3.Dot(_body.Velocity, Transform.Forward);
    /// <summary>Ground speed, m/s, whichever way the car moves.</summary>
    public float Speed
    {
        get
        {
            if (_body == null) return 0;
            var v = _body.Velocity;
            return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        }
    }
    public float SpeedKmh => Speed * 3.6f;
    /// <summary>Current front-wheel angle in degrees (positive to the right).</summary>
    public float SteerAngle => _steer;
    public int GroundedWheels { get; private set; }
    public bool IsGrounded => GroundedWheels > 0;
    /// <summary>0..1: how hard the engine pulled in the last step (sound reads it).</summary>
    public float EngineLoad { get; private set; }
    /// <summary>Raised after the car put itself back on its wheels.</summary>
    public event Action<ArcadeCar>? Recovered;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        _box = GetComponent<BoxCollider>();
        if (_box == null)
        {
            _box = SceneObject.AddComponent<BoxCollider>();
            _ownsBox = true;
        }
        SceneObject.Layer = VehicleLayers.Vehicles;
        Apply();
    }

    private bool _ownsBox;

    private void Apply()
    {
        var s = _settings;
        var body = _body!;
        body.Mass = s.Mass;
        body.Drag = 0f;
        body.AngularDrag = 0.8f;
        body.CenterOfMass = new Vector3(0, s.CenterOfMassHeight, 0.05f);
        if (_ownsBox && _box != null)
        {
            _box.Size = s.BodySize;
            _box.Center = new Vector3(0, s.GroundClearance + s.BodySize.Y / 2, 0);
            _box.Friction = 0.25f;
            _box.Bounciness = 0.05f;
        }
        Layout();
    }

    /// <summary>Springs and wheel positions from the settings.</summary>
    private void Layout()
    {
        var s = _settings;
        float corner = s.Mass / 4;
        float omega = MathF.Tau * s.SuspensionFrequency;
        _spring = corner * omega * omega;
        _damper = 2 * s.SuspensionDamping * MathF.Sqrt(_spring * corner);
        float sag = corner * Gravity / _spring;
        float mountY = s.WheelRadius + s.SuspensionTravel - MathF.Min(sag, s.SuspensionTravel * 0.8f);
        float x = s.TrackWidth / 2, z = s.Wheelbase / 2;
        _wheels[0] = new CarWheel(new Vector3(-x, mountY, z), front: true, left: true);
        _wheels[1] = new CarWheel(new Vector3(x, mountY, z), front: true, left: false);
        _wheels[2] = new CarWheel(new Vector3(-x, mountY, -z), front: false, left: true);
        _wheels[3] = new CarWheel(new Vector3(x, mountY, -z), front: false, left: false);
    }

    /// <summary>Puts the car upright at a pose, at rest: spawning, resets, the flip recovery.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        var body = Body;
        Transform.SetPositionAndRotation(position, rotation);
        body.Position = position;
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _steer = 0;
        foreach (var w in _wheels) { w.Compression = 0; w.IsGrounded = false; }
        _upsideDownFor = 0;
        _planeHit = false;
    }

    /// <summary>Back on its wheels where it lies, facing the way it pointed, lifted a little.</summary>
    public void Recover()
    {
        var f = Transform.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-4f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        float yaw = MathF.Atan2(f.X, f.Z);
        PlaceAt(Transform.Position + new Vector3(0, 1.0f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        Recovered?.Invoke(this);
    }

    protected override void FixedStep()
    {
        var body = _body;
        if (body == null || body.IsKinematic || !body.IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var s = _settings;
        var c = Controls.Clamped();
        var t = Transform;
        // The pose and velocities read once: each of Up, Forward and TransformPoint would read the
        // pose again, and each velocity the library body.
        body.GetMotion(out var position, out var rotation, out var velocity, out var angularVelocity);
        var scale = t.LossyScale;
        Axes(rotation, out var right, out var up, out var forward);
        float forwardSpeed = Vector3.Dot(velocity, forward);

        float limit = s.SteerLimitAt(forwardSpeed);
        _steer = MoveTowards(_steer, c.Steer * limit, s.SteerSpeed * dt);
        if (MathF.Abs(_steer) > limit) _steer = MathF.Sign(_steer) * limit;

        Pedals(c, forwardSpeed, out float drive, out float brake);
        EngineLoad = MathF.Abs(drive);

        var com = position + Rotate(body.CenterOfMass, right, up, forward);
        int grounded = 0;
        float corner = s.Mass / 4;
        float rayLength = s.SuspensionTravel + s.WheelRadius;
        float maxLoad = corner * Gravity * 3f;

        if (_groundAge < 0) _groundAge = GroundPhase(position);
        if (s.SingleGroundRay && (_groundAge++ % Math.Max(1, s.GroundRayInterval) == 0 || !_planeHit))
        {
            // One ray under the middle; the wheels stand on the plane it finds, which is kept for
            // a few steps (the road changes slowly under a car; a query costs).
            var centre = position + up * (_wheels[0].LocalMount.Y * scale.Y);
            _planeHit = Physics.Raycast(centre, -up, rayLength + 0.6f, out var mid, _ground, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore);
            if (_planeHit)
            {
                _planePoint = mid.Point;
                _planeNormal = mid.Normal;
            }
        }

        for (int i = 0; i < 4; i++) _mounts[i] = position + Rotate(_wheels[i].LocalMount * scale, right, up, forward);
        // The four wheel rays in one query, against the colliders found once for all four.
        int wheelHits = s.SingleGroundRay ? 0 : Physics.RaycastParallel(_mounts, -up, rayLength, _wheelHits, _ground, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore);

        // Every tyre reads the body as it was at the start of the step: the pushes are summed and
        // applied once at the end, so a wheel read late does not see a car the others pushed.
        var pushes = new PushSum(com);
        var tyre = new TyreStep(s, c, drive, brake, forwardSpeed, dt);
        float perDt = 1f / dt;
        // Both front wheels point the same way: turned about the car's up once, not once per wheel.
        var (sin, cos) = MathF.SinCos(_steer * (MathF.PI / 180f));
        var steered = forward * cos + right * sin;
        // The plane is the same for all four wheels: how it faces the rays, worked out once.
        float planeFacing = Vector3.Dot(-up, _planeNormal);
        float perFacing = _planeHit && planeFacing <= -1e-3f ? 1f / planeFacing : 0f;
        // Wheel turn in degrees per metre rolled, for the wheels' picture.
        float spinPerMetre = dt * (180f / MathF.PI) / s.WheelRadius;
        // Wheels turned alike on the same ground share their axes (both fronts, both rears on a
        // flat road): worked out again only when the ground's normal or the wheel's turn differs.
        var axesNormal = new Vector3(float.NaN);
        bool axesFront = false;
        Vector3 wheelForward = default, wheelRight = default;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            var mount = _mounts[i];
            w.SteerAngle = w.IsFront ? _steer : 0;
            if (!GroundUnder(s.SingleGroundRay, (wheelHits & (1 << i)) != 0, in _wheelHits[i], perFacing, _planePoint, _planeNormal, mount, up, rayLength, out var hit))
            {
                w.IsGrounded = false;
                w.Compression = 0;
                w.Load = 0;
                w.SlipSpeed = 0;
                continue;
            }
            grounded++;
            float compression = Math.Clamp(rayLength - hit.Distance, 0, s.SuspensionTravel);
            float compressionSpeed = (compression - w.Compression) * perDt;
            w.Compression = compression;
            w.IsGrounded = true;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            float load = Math.Clamp(_spring * compression + _damper * compressionSpeed, 0, maxLoad);
            // Bottoming out: the spring's end stop takes the rest.
            if (compression >= s.SuspensionTravel * 0.98f && compressionSpeed > 0) load = maxLoad;
            w.Load = load;

            var n = hit.Normal;
            if (n != axesNormal || w.IsFront != axesFront)
            {
                var along = w.IsFront ? steered : forward;
                wheelForward = Vector3.Normalize(along - n * Vector3.Dot(along, n));
                wheelRight = Vector3.Cross(n, wheelForward);
                axesNormal = n;
                axesFront = w.IsFront;
            }
            var pointVelocity = velocity + Vector3.Cross(angularVelocity, hit.Point - com);
            float vLong = ArcadeCarMaths.Dot(pointVelocity, wheelForward);
            float vLat = ArcadeCarMaths.Dot(pointVelocity, wheelRight);
            w.SlipSpeed = MathF.Abs(vLat);
            w.SpinAngle += vLong * spinPerMetre;

            tyre.Forces(w.IsFront, load, vLong, vLat, out float lateral, out float longitudinal);
            var at = hit.Point + up * (ArcadeCarMaths.Dot(com - hit.Point, up) * s.RollResistance);
            pushes.Add(up * load, mount);
            pushes.Add(wheelRight * lateral + wheelForward * longitudinal, at);
        }
        GroundedWheels = grounded;
        // The remainder only once past a turn: within one it is the angle itself, and it is slow.
        // Out of the wheel loop, whose values would all go through the stack round its call.
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            float spin = w.SpinAngle;
            if (spin >= 360f || spin <= -360f) w.SpinAngle = spin % 360f;
        }

        if (grounded > 0)
        {
            float share = Sq(forwardSpeed / s.TopSpeed);
            pushes.Add(-up * (s.Mass * Gravity * s.Downforce * share * grounded / 4f));
            // A sleeping car is woken by its wheels' push, an awake one kept awake.
            body.AddImpulses(pushes.Force * dt, pushes.Torque * dt);
        }
        else AirSteer(body, c, up, angularVelocity);

        WatchFlip(dt, up);
    }

    private readonly record struct GroundHit(Vector3 Point, Vector3 Normal, float Distance);

    /// <summary>
    /// The ground under a wheel: its own ray's hit, or with one ray for the car, where the wheel's
    /// ray meets the plane found (<paramref name="perFacing"/>: 1 over the cosine between the ray
    /// and the plane's normal, 0 when there is no plane or the ray runs along it).
    /// </summary>
    private static bool GroundUnder(bool single, bool rayHit, in RaycastHit ray, float perFacing, Vector3 planePoint, Vector3 planeNormal, Vector3 mount, Vector3 up, float rayLength, out GroundHit hit)
    {
        hit = default;
        if (!single)
        {
            if (!rayHit) return false;
            hit = new GroundHit(ray.Point, ray.Normal, ray.Distance);
            return true;
        }
        if (perFacing == 0) return false;
        float distance = ArcadeCarMaths.Dot(planePoint - mount, planeNormal) * perFacing;
        if (distance < 0 || distance > rayLength) return false;
        hit = new GroundHit(mount - up * distance, planeNormal, distance);
        return true;
    }

    private void Pedals(CarControls c, float forwardSpeed, out float drive, out float brake)
    {
        drive = 0;
        brake = 0;
        if (c.Gas > 0 && c.Brake > 0)
        {
            brake = MathF.Max(c.Gas, c.Brake);
            return;
        }
        if (c.Gas > 0)
        {
            if (forwardSpeed < -0.8f) brake = c.Gas; // rolling back: stop first
            else drive = c.Gas;
        }
        else if (c.Brake > 0)
        {
            if (forwardSpeed > 0.8f) brake = c.Brake;
            else drive = -c.Brake;
        }
    }

    private void AirSteer(Rigidbody body, CarControls c, Vector3 up, Vector3 angularVelocity)
    {
        var s = _settings;
        // Level out towards upright and let the driver turn a little, so jumps land on the wheels.
        var level = Vector3.Cross(up, Vector3.UnitY) * (s.AirControl * 4f);
        var yaw = Vector3.UnitY * (c.Steer * s.AirControl * 0.8f);
        var damping = -angularVelocity * (s.AirControl * 0.5f);
        body.AddTorque(level + yaw + damping, ForceMode.Acceleration);
    }

    private void WatchFlip(float dt, Vector3 up)
    {
        var s = _settings;
        if (s.FlipRecoverySeconds <= 0) return;
        bool stuck = up.Y < 0.35f && Speed < 3f;
        _upsideDownFor = stuck ? _upsideDownFor + dt : 0;
        if (_upsideDownFor >= s.FlipRecoverySeconds) Recover();
    }

    private static float Sq(float v) => v * v;

    /// <summary>The car's right, up and forward axes from its rotation, all three at once.</summary>
    /// <summary>
    /// Where in the ground ray's round a car starts, so that the cars of a street do not all cast
    /// on the same step. Taken from where the car first steps, not from how many cars the process
    /// has made: a level then drives the same whatever was played or built before it.
    /// </summary>
    private static int GroundPhase(Vector3 position) =>
        (int)(MathF.Floor(position.X) + MathF.Floor(position.Z)) & 0xFFFF;

    private static void Axes(Quaternion q, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        right = new Vector3(1 - yy - zz, xy + wz, xz - wy);
        up = new Vector3(xy - wz, 1 - xx - zz, yz + wx);
        forward = new Vector3(xz + wy, yz - wx, 1 - xx - yy);
    }

    /// <summary>A vector in the car's own axes turned into the world's.</summary>
    private static Vector3 Rotate(Vector3 local, Vector3 right, Vector3 up, Vector3 forward) =>
        right * local.X + up * local.Y + forward * local.Z;

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
