using System.Numerics;
using Engine;

namespace Platform.CameraRig;

/// <summary>
/// A camera placed by targets instead of by hand: it keeps its offset from <see cref="Follow"/>
/// (in the target's own axes, so it swings round with it) and turns to look at
/// <see cref="LookAt"/>, both eased over a short lag. Put it on the object with the
/// <see cref="Camera"/>. Without an explicit <see cref="FollowOffset"/>, the offset is the one
/// the camera has from its follow target when it first follows it, so a camera posed by hand
/// next to a car keeps that framing as the car drives off.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Transform? _follow;
    private Vector3 _offset;
    private bool _hasOffset, _offsetGiven;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _placed;

    /// <summary>The object the camera moves with.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (ReferenceEquals(_follow, value)) return;
            _follow = value;
            if (!_offsetGiven) _hasOffset = false;
        }
    }

    /// <summary>The object the camera aims at.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Offset from the follow target in its own axes. Setting it fixes it; until then it is taken from the first frame.</summary>
    public Vector3 FollowOffset
    {
        get => _offset;
        set { _offset = value; _hasOffset = true; _offsetGiven = true; }
    }

    /// <summary>Aim point relative to the look-at target, in world axes (look at the roof, not the wheels).</summary>
    public Vector3 LookAtOffset { get; set; } = new(0, 0.8f, 0);
    /// <summary>Lag of the position behind the follow target, seconds (0: rigid).</summary>
    public float PositionDamping { get; set; } = 0.35f;
    /// <summary>Lag of the aim, seconds (0: rigid).</summary>
    public float AimDamping { get; set; } = 0.2f;

    protected override void OnEnable() => _placed = false;

    /// <summary>Jumps to where the targets want the camera, without easing.</summary>
    public void SnapToTargets()
    {
        _placed = false;
        Place(0f);
    }

    protected override void LateUpdate() => Place(Time.DeltaTime);

    private void Place(float dt)
    {
        var t = Transform;
        if (!_placed)
        {
            _position = t.Position;
            _rotation = t.Rotation;
        }
        var follow = _follow != null && _follow.SceneObject.IsAlive() ? _follow : null;
        var look = LookAt != null && LookAt.SceneObject.IsAlive() ? LookAt : null;

        if (follow != null)
        {
            if (!_hasOffset)
            {
                _offset = Vector3.Transform(t.Position - follow.Position, Quaternion.Inverse(follow.Rotation));
                _hasOffset = true;
            }
            var wanted = follow.Position + Vector3.Transform(_offset, follow.Rotation);
            _position = _placed ? Damping.Towards(_position, wanted, PositionDamping, dt) : wanted;
        }
        else _position = t.Position;

        if (look != null)
        {
            var aim = look.Position + LookAtOffset - _position;
            if (aim.LengthSquared() > 1e-6f)
            {
                var wanted = EulerMath.LookRotation(aim, Vector3.UnitY);
                _rotation = _placed ? Damping.Towards(_rotation, wanted, AimDamping, dt) : wanted;
            }
        }
        else _rotation = t.Rotation;

        t.SetPositionAndRotation(_position, _rotation);
        _placed = true;
    }
}
