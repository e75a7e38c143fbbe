using System.Numerics;
using Engine;
using Platform.CameraRig;

namespace Platform.Vehicles;

/// <summary>
/// The third-person camera behind a car: <see cref="Distance"/> behind and <see cref="Height"/>
/// above it, swinging round after the car's heading with a short lag, aiming a little above the
/// roof. A ray cast back from the car pulls the camera in front of walls so it never sinks into
/// a building; it eases back out once the view is clear. The field of view widens with speed.
/// Put it on the object with the <see cref="Camera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    private float _yaw;
    private float _height;
    private float _distance;
    private Vector3 _pivot;
    private bool _placed;
    private Camera? _camera;
    private float _searchedAt = -1;
    // The statics round the camera's cast, kept while the car drives a few metres; a box that
    // wide holds a couple of dozen in the busiest streets, so the list never grows mid-chase.
    private readonly RayNeighbourhood _near = new(padding: 8f, capacity: 64);

    /// <summary>What the camera follows: the car's picture (smoothed) or the car itself.</summary>
    public Transform? Target { get; set; }
    /// <summary>Without a <see cref="Target"/>, the camera follows the active object with this tag (its "Model" child when it has one).</summary>
    public string? FindTag { get; set; } = "Player";
    /// <summary>Gives speed and heading (optional; found on the target when not set).</summary>
    public ArcadeCar? Car { get; set; }

    /// <summary>Third-person distance behind the car, metres.</summary>
    public float Distance { get; set; } = 6.5f;
    /// <summary>Third-person height above the car's base, metres.</summary>
    public float Height { get; set; } = 2.6f;
    /// <summary>Height above the car's base that the camera aims at and casts its ray from.</summary>
    public float LookHeight { get; set; } = 1.3f;
    /// <summary>How far ahead of the car the aim moves at top speed.</summary>
    public float LookAhead { get; set; } = 4f;
    /// <summary>Lag of the swing round after the car's heading, seconds.</summary>
    public float YawDamping { get; set; } = 0.18f;
    /// <summary>Lag of the height (springs, bumps), seconds.</summary>
    public float HeightDamping { get; set; } = 0.12f;
    /// <summary>Seconds to ease back out after a wall stopped being in the way.</summary>
    public float PullOutDamping { get; set; } = 0.5f;
    /// <summary>Closest the camera may be pulled to the car.</summary>
    public float MinDistance { get; set; } = 1.2f;
    /// <summary>Radius kept free round the camera when backing away from walls.</summary>
    public float ClearRadius { get; set; } = 0.35f;
    public float FieldOfView { get; set; } = 60f;
    public float FieldOfViewAtTopSpeed { get; set; } = 70f;

    /// <summary>Distance in use after walls are taken into account.</summary>
    public float CurrentDistance => _distance;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => _placed = false;

    /// <summary>Puts the camera straight into place behind the target (after a cut or a teleport).</summary>
    public void Snap()
    {
        _placed = false;
        Place(0);
    }

    protected override void LateUpdate() => Place(Time.DeltaTime);

    private void Place(float dt)
    {
        var target = Target;
        if ((target == null || !target.SceneObject.IsAlive()) && FindTag != null && (_searchedAt < 0 || Time.RealTimeSinceStartup - _searchedAt > 0.5f))
        {
            // The chase camera finds the player's car by itself, as the package's does.
            _searchedAt = Time.RealTimeSinceStartup;
            var found = SceneObject.FindWithTag(FindTag);
            if (found != null)
            {
                Target = target = found.Transform.Find("Model") ?? found.Transform;
                Car = found.GetComponent<ArcadeCar>();
                _placed = false;
            }
        }
        if (target == null || !target.SceneObject.IsAlive()) return;
        Car ??= target.SceneObject.GetComponentInParent<ArcadeCar>();

        // The target's pose read once: Forward and Position would each look at its cache.
        target.GetPositionAndRotation(out var basePosition, out var targetRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, targetRotation);
        forward.Y = 0;
        float targetYaw = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI : _yaw;
        float speedShare = Car != null ? Math.Clamp(Car.Speed / MathF.Max(1, Car.Settings.TopSpeed), 0, 1) : 0;
        float forwardSpeed = Car?.ForwardSpeed ?? 0;

        if (!_placed)
        {
            _yaw = targetYaw;
            _height = basePosition.Y;
            _distance = Distance;
        }
        else
        {
            _yaw = Damping.AngleTowards(_yaw, targetYaw, YawDamping * (forwardSpeed < -2f ? 3f : 1f), dt);
            _height = Damping.Towards(_height, basePosition.Y, HeightDamping, dt);
        }

        var yawRad = _yaw * MathF.PI / 180f;
        var back = -new Vector3(MathF.Sin(yawRad), 0, MathF.Cos(yawRad));
        _pivot = new Vector3(basePosition.X, _height + LookHeight, basePosition.Z);
        var wantedOffset = back * Distance + Vector3.UnitY * (Height - LookHeight);
        float wantedLength = wantedOffset.Length();
        var dir = wantedOffset / MathF.Max(1e-4f, wantedLength);

        float clear = wantedLength;
        if (Physics.SphereCast(_pivot, ClearRadius, dir, out var hit, wantedLength, _near, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore))
            clear = MathF.Max(MinDistance, hit.Distance - 0.1f);
        // Snap in at once (never show the inside of a wall), ease back out.
        float scale = Distance > 0 ? wantedLength / Distance : 1;
        float clearDistance = clear / MathF.Max(1e-4f, scale);
        _distance = !_placed || clearDistance < _distance ? clearDistance : Damping.Towards(_distance, clearDistance, PullOutDamping, dt);

        var position = _pivot + dir * (_distance * scale);
        var aim = _pivot + new Vector3(-back.X, 0, -back.Z) * (LookAhead * speedShare);
        var look = aim - position;
        var rotation = look.LengthSquared() > 1e-6f ? EulerMath.LookRotation(look, Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
        if (_camera != null) _camera.FieldOfView = FieldOfView + (FieldOfViewAtTopSpeed - FieldOfView) * speedShare;
        _placed = true;
    }
}
