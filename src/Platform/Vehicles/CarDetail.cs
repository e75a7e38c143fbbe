using Engine;

namespace Platform.Vehicles;

/// <summary>
/// Draws a far car as one mesh instead of a body and four wheels: beyond <see cref="Distance"/>
/// from the main camera the <see cref="Near"/> renderers are switched off and the <see cref="Far"/>
/// one (the body with its wheels baked in) on. Each renderer is a draw call, and a street full of
/// traffic would otherwise cost five per car. The <see cref="CarWheelVisuals"/> on the same object
/// rest while the far mesh shows, and are posed here as the near ones come back.
/// </summary>
public sealed class CarDetail : Component
{
    private bool _near = true;

    /// <summary>The body's and the wheels' renderers, shown near.</summary>
    public MeshRenderer[] Near { get; set; } = Array.Empty<MeshRenderer>();
    public MeshRenderer? Far { get; set; }
    public float Distance
    {
        get => _distance;
        set { _distance = value; _farFrom = RootBound.Above(value + Slack); _nearWithin = RootBound.Below(value - Slack); }
    }

    // A little slack both ways, so a car at the edge does not flicker between the two.
    private const float Slack = 3f;
    private const float DefaultDistance = 45f;
    private static readonly float DefaultFarFrom = RootBound.Above(DefaultDistance + Slack), DefaultNearWithin = RootBound.Below(DefaultDistance - Slack);
    private float _distance = DefaultDistance, _farFrom = DefaultFarFrom, _nearWithin = DefaultNearWithin;

    public bool IsNear => _near;
    /// <summary>True while the far mesh stands in for the <see cref="Near"/> renderers (the wheels' among them).</summary>
    public bool ShowsFar => !_near && Near.Length > 0;

    private CarWheelVisuals? _wheels;
    // Held rather than reached through the object every frame: every car asks, each time a wait on memory.
    private Transform? _own;

    protected override void Start()
    {
        _wheels = GetComponent<CarWheelVisuals>();
        Apply(true);
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || Far == null) return;
        // Squared, against bounds that answer as the distance against the slackened limits would.
        var own = _own ??= Transform;
        // Only the position is wanted: worked out from the parent's pose as the transform's own
        // refresh would (the same sum, to the bit), without making the rotation and scale too or
        // marking the picture as read, which would have every physics step walk the car's subtree.
        var parent = own.Parent;
        var position = parent == null ? own.Position : parent.TransformPoint(own.LocalPosition);
        float squared = System.Numerics.Vector3.DistanceSquared(camera.Transform.Position, position);
        if (_near && squared >= _farFrom) Apply(false);
        else if (!_near && squared < _nearWithin)
        {
            Apply(true);
            // The wheels rested while hidden; they show this frame, so they must stand right now.
            if (_wheels.IsAlive() && _wheels!.Enabled) _wheels.Pose();
        }
    }

    private void Apply(bool near)
    {
        _near = near;
        foreach (var r in Near) if (r.IsAlive()) r.Enabled = near;
        if (Far.IsAlive()) Far!.Enabled = !near || Near.Length == 0;
    }
}
