using System.Numerics;
using Engine;
using Platform.Traffic;

namespace Content.Gameplay.Traffic;

/// <summary>
/// One ambient traffic car: a kinematic body the spawner drives along the lanes. When the player
/// rams it, it turns into a loose wreck that physics throws about and that no longer drives.
/// </summary>
public sealed class TrafficCar : Component
{
    public const float WreckMass = 350f;

    public LaneFollower? Follower { get; set; }
    public KinematicCarMotion? Motion { get; set; }
    public int Id { get; set; }
    public bool IsWrecked { get; private set; }
    public Rigidbody? Body { get; private set; }

    protected override void Awake() => Body = GetComponent<Rigidbody>();

    /// <summary>Moves the body to where the driving logic put the car this step.</summary>
    public void Drive(in DriveCommand command, float dt)
    {
        if (IsWrecked || Motion == null || Body == null) return;
        Motion.Step(command, dt);
        Body.MovePosition(Motion.Position);
        Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(Motion.Heading.X, Motion.Heading.Z)));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Transform.SceneObject.Tag == ChaseTags.Player) Wreck();
    }

    /// <summary>Stops driving and hands the car to physics, moving on at its driving speed.</summary>
    public void Wreck()
    {
        if (IsWrecked || Body == null) return;
        IsWrecked = true;
        var speed = Motion == null ? Vector3.Zero : Motion.Heading * Motion.Speed;
        // A wreck is light, so the police car shoves it aside rather than stopping dead.
        Body.Mass = WreckMass;
        Body.IsKinematic = false;
        Body.Velocity = speed;
    }

    public TrafficBody AsBody() => Motion != null && !IsWrecked
        ? Motion.AsBody()
        : new TrafficBody(Transform.Position, Transform.Forward, 0f);
}
