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
    // Each wheel's picture state side by side: every car poses its four wheels every frame, and
    // separate arrays were as many waits on memory.
    private readonly WheelPicture[] _pictures = new WheelPicture[4];
    private CarDetail? _detail;

    public ArcadeCar? Car { get; set; }
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public Transform?[] Wheels { get; set; } = new Transform?[4];

    protected override void Start()
    {
        Car ??= GetComponentInParent<ArcadeCar>();
        for (int i = 0; i < 4 && i < Wheels.Length; i++)
            if (Wheels[i] != null) _pictures[i].Rest = Wheels[i]!.LocalPosition;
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
        var pictures = _pictures;
        for (int i = 0; i < 4 && i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            var state = wheels[i];
            if (w == null || state == null) continue;
            ref var picture = ref pictures[i];
            // Hanging free the wheel drops to the end of its travel; on the ground it sits on the spring.
            float drop = s.SuspensionTravel - state.Compression;
            float sag = state.LocalMount.Y - s.WheelRadius;
            var rest = picture.Rest;
            var position = new Vector3(rest.X, rest.Y + sag - drop, rest.Z);
            bool moved = w.LocalPosition != position;
            float steerAngle = state.SteerAngle, spinAngle = state.SpinAngle;
            bool had = picture.HasTurned;
            // Compared with the wheel's own rotation too, so a wheel turned from outside is put right.
            if (had && picture.Steer == steerAngle && picture.Spin == spinAngle && w.LocalRotation == picture.Rotation)
            {
                if (moved) w.LocalPosition = position;
                continue;
            }
            if (!had || !SameBits(picture.Steer, steerAngle)) picture.SteerTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f);
            if (!had || !SameBits(picture.Spin, spinAngle)) picture.SpinTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathF.PI / 180f);
            var rotation = picture.SteerTurn * picture.SpinTurn;
            // Position and rotation as one change when both move (each change marks the meshes below stale).
            if (moved) w.SetLocalPositionAndRotation(position, rotation);
            else w.LocalRotation = rotation;
            picture.Steer = steerAngle;
            picture.Spin = spinAngle;
            picture.Rotation = w.LocalRotation;
            picture.HasTurned = true;
        }
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private struct WheelPicture
    {
        public Vector3 Rest;
        // The angles last turned into the wheel's rotation and the rotation that came of them: frames
        // without a physics step, and cars at rest, leave the angles alone, and a wheel set again to
        // its own pose would still make its meshes' renderers redo their matrices.
        public float Steer, Spin;
        public Quaternion Rotation;
        // Each angle's quaternion, kept while the angle holds to the bit: the rear wheels never steer,
        // and a car rolling straight keeps its front wheels' steer too.
        public Quaternion SteerTurn, SpinTurn;
        public bool HasTurned;
    }
}
