using System.Numerics;
using Engine;

namespace Platform.Vehicles;

/// <summary>
/// Smooths the picture of a physics object between fixed steps. Physics moves the body 50 times
/// a second while frames come at their own rate, so a car drawn where its body is jerks against
/// the scenery. This moves <see cref="Visual"/> (a child with the meshes and no colliders) to the
/// body's pose blended between the last two steps by how far the frame is into the next one.
/// </summary>
public sealed class PoseInterpolator : Component
{
    private Vector3 _previousPosition, _currentPosition, _visualLocalPosition;
    private Quaternion _previousRotation = Quaternion.Identity, _currentRotation = Quaternion.Identity, _visualLocalRotation = Quaternion.Identity;
    private float _accumulated;
    // Held rather than reached through the object at every step and frame of every car.
    private Transform? _body;
    private bool _hasPrevious, _visualAtOrigin = true;

    public Transform? Visual { get; set; }
    private const float DefaultTeleport = 6f;
    private static readonly float DefaultTeleportSquared = RootBound.Above(DefaultTeleport);
    private float _teleportDistance = DefaultTeleport, _teleportSquared = DefaultTeleportSquared;

    /// <summary>A step longer than this (metres) is a teleport: the picture jumps with it.</summary>
    public float TeleportDistance
    {
        get => _teleportDistance;
        set { _teleportDistance = value; _teleportSquared = RootBound.Above(value); }
    }

    protected override void Start()
    {
        if (Visual != null)
        {
            _visualLocalPosition = Visual.LocalPosition;
            _visualLocalRotation = Visual.LocalRotation;
            _visualAtOrigin = _visualLocalPosition == Vector3.Zero && _visualLocalRotation == Quaternion.Identity;
        }
        Snap();
    }

    /// <summary>Forgets the history: the picture sits on the body from now on.</summary>
    public void Snap()
    {
        _previousPosition = _currentPosition = Transform.Position;
        _previousRotation = _currentRotation = Transform.Rotation;
        _hasPrevious = false;
    }

    protected override void FixedStep()
    {
        // Runs before this step's physics: the pose now is the result of the step before.
        (_body ??= Transform).GetPositionAndRotation(out _previousPosition, out _previousRotation);
        _hasPrevious = true;
        _accumulated -= Time.FixedDeltaTime;
    }

    // In Update, after this frame's fixed steps and before the cameras' LateUpdate read the picture.
    protected override void Update()
    {
        if (Visual == null) return;
        _accumulated += Time.DeltaTime;
        float fixedStep = Time.FixedDeltaTime;
        _accumulated = Math.Clamp(_accumulated, 0, fixedStep);
        (_body ??= Transform).GetPositionAndRotation(out _currentPosition, out _currentRotation);
        if (!_hasPrevious || Vector3.DistanceSquared(_previousPosition, _currentPosition) >= _teleportSquared)
        {
            _previousPosition = _currentPosition;
            _previousRotation = _currentRotation;
        }
        float alpha = fixedStep > 0 ? _accumulated / fixedStep : 1;
        var position = Vector3.Lerp(_previousPosition, _currentPosition, alpha);
        var rotation = Quaternion.Slerp(_previousRotation, _currentRotation, alpha);
        // The picture lags the body by the part of a step not yet simulated.
        var parentInverse = Quaternion.Inverse(_currentRotation);
        var localPosition = Vector3.Transform(position - _currentPosition, parentInverse);
        var localRotation = parentInverse * rotation;
        if (_visualAtOrigin)
        {
            // The usual picture sits at the body's origin: its own offset adds nothing.
            Visual.SetLocalPositionAndRotation(localPosition, localRotation);
        }
        else
        {
            Visual.SetLocalPositionAndRotation(localPosition + Vector3.Transform(_visualLocalPosition, localRotation), localRotation * _visualLocalRotation);
        }
    }
}
