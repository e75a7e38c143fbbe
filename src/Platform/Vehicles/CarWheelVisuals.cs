using System.Numerics;
using Engine;

namespace Platform.Vehicles;

/// <summary>
/// Turns and spins the wheel pictures of an <see cref="ArcadeCar"/> and lets them ride the
/// springs. The four transforms (front left, front right, rear left, rear right) are pivots at
/// the wheel centres whose meshes roll about their local X axis. While a <see cref="CarDetail"/> on
/// the same object shows the far mesh (its wheels baked in) the wheel pictures are hidden and left
/// as they are; the detail poses them again as it switches back.
/// </summary>
public sealed class CarWheelVisuals : Component
{
    private readonly Vector3[] _rest = new Vector3[4];
    // The angles last turned into each wheel's rotation and the rotation that came of them: frames
    // without a physics step, and cars at rest, leave the angles alone, and a wheel set again to
    // its own pose would still make its meshes' renderers redo their matrices.
    private readonly (float Steer, float Spin, Quaternion Rotation)[] _turned = new (float, float, Quaternion)[4];
    private readonly bool[] _hasTurned = new bool[4];
    private CarDetail? _detail;

    public ArcadeCar? Car { get; set; }
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public Transform?[] Wheels { get; set; } = new Transform?[4];

    protected override void Start()
    {
        Car ??= GetComponentInParent<ArcadeCar>();
        for (int i = 0; i < 4 && i < Wheels.Length; i++)
            if (Wheels[i] != null) _rest[i] = Wheels[i]!.LocalPosition;
        _detail = GetComponent<CarDetail>();
    }

    protected override void LateUpdate()
    {
        if (_detail != null && _detail.ShowsFar) return;
        Pose();
    }

    /// <summary>Puts the wheel pictures where the car's wheels are now.</summary>
    internal void Pose()
    {
        if (Car == null) return;
        var s = Car.Settings;
        var wheels = Car.Wheels;
        for (int i = 0; i < 4 && i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            var state = wheels[i];
            if (w == null || state == null) continue;
            // Hanging free the wheel drops to the end of its travel; on the ground it sits on the spring.
            float drop = s.SuspensionTravel - state.Compression;
            float sag = state.LocalMount.Y - s.WheelRadius;
            var position = new Vector3(_rest[i].X, _rest[i].Y + sag - drop, _rest[i].Z);
            if (w.LocalPosition != position) w.LocalPosition = position;
            float steerAngle = state.SteerAngle, spinAngle = state.SpinAngle;
            ref var turned = ref _turned[i];
            // Compared with the wheel's own rotation too, so a wheel turned from outside is put right.
            if (_hasTurned[i] && turned.Steer == steerAngle && turned.Spin == spinAngle && w.LocalRotation == turned.Rotation) continue;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathF.PI / 180f);
            w.LocalRotation = steer * spin;
            turned = (steerAngle, spinAngle, w.LocalRotation);
            _hasTurned[i] = true;
        }
    }
}
