using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// Base of the 2D colliders. Positions and sizes are in pixels of the objects' world X,Y (see
/// <see cref="Physics2D"/>). A collider with a <see cref="Rigidbody2D"/> on its object or an
/// ancestor moves with that body; without one it is static, and a script moving its transform
/// moves it. A disabled collider or one on an inactive object takes no part.
/// </summary>
public abstract class Collider2D : Component, IWorldCollider<Rigidbody2D>
{
    private static int _nextContactId;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    private protected Collider2D()
    {
        ContactId = Interlocked.Increment(ref _nextContactId);
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkDirty(); }
    }

    /// <summary>Shift of the shape from the object's origin, in local pixels (scaled with the transform).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (!PhysicsValues.Finite(value, "Collider2D.Offset")) return; _offset = value; MarkDirty(); }
    }

    public float Friction
    {
        get => _friction;
        set { if (!PhysicsValues.NonNegative(value, "Collider2D.Friction")) return; _friction = value; MarkDirty(); }
    }

    /// <summary>Bounce, 0 (none) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (!PhysicsValues.NonNegative(value, "Collider2D.Bounciness")) return; _bounciness = Math.Clamp(value, 0f, 1f); MarkDirty(); }
    }

    public Rigidbody2D? AttachedRigidbody => Body;
    public bool IsInWorld => World != null;
    public int Layer => SceneObject.Layer;

    // ---- state kept by the 2D world ----
    internal int ContactId { get; }
    int IContactParty.ContactId => ContactId;
    int IContactParty.PairCount { get; set; }
    internal Physics2DSystem? World;
    internal Rigidbody2D? Body;
    internal nkast.Aether.Physics2D.Dynamics.Body? StaticBody;
    internal readonly List<Fixture> Fixtures = new();
    internal int StaticIndex = -1;
    internal int SyncedVersion = int.MinValue;
    internal bool Dirty;
    internal Vector2 BuiltScale;
    internal Vector2 BuiltLocalPosition;
    internal float BuiltLocalAngle;
    internal int BuiltLayer = -1;

    IEngineSystem? IWorldCollider<Rigidbody2D>.World { get => World; set => World = (Physics2DSystem?)value; }
    Rigidbody2D? IWorldCollider<Rigidbody2D>.Body { get => Body; set => Body = value; }
    bool IWorldCollider<Rigidbody2D>.HasStaticBody => StaticBody != null;
    int IWorldCollider<Rigidbody2D>.SyncedVersion { get => SyncedVersion; set => SyncedVersion = value; }
    bool IWorldCollider<Rigidbody2D>.Dirty { get => Dirty; set => Dirty = value; }
    int IIndexed.ListIndex { get => StaticIndex; set => StaticIndex = value; }

    /// <summary>
    /// Adds the collider's shapes (in metres, in the body's frame: placed at <paramref name="position"/>,
    /// turned by <paramref name="angle"/>) for this absolute scale.
    /// </summary>
    internal abstract void CreateShapes(List<Shape> into, Vector2 scale, Vector2 position, float angle, float density);

    /// <summary>Area in square metres the shapes will have, for sharing out the body's mass.</summary>
    internal abstract float Area(Vector2 scale);

    internal Vector2 ShapeScale()
    {
        var s = Transform.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>World position of the offset point, in pixels.</summary>
    internal Vector2 ShapeWorldPosition()
    {
        var p = Transform.TransformPoint(new Vector3(_offset, 0f));
        return new Vector2(p.X, p.Y);
    }

    protected void MarkDirty() => World?.MarkColliderDirty(this);

    protected override void OnEnable() => Physics2DSystem.Of(SceneObject.Runtime).AddCollider(this);
    protected override void OnDisable() => World?.RemoveCollider(this);
}

/// <summary>A solid 2D contact as one side sees it (pixels). Reused from call to call: copy what you keep.</summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody { get; internal set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    public Collider2D ThisCollider { get; internal set; } = null!;
    /// <summary>This side's velocity minus the other side's, pixels per second.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    /// <summary>A contact point in world pixels.</summary>
    public Vector2 Point { get; internal set; }
    /// <summary>Unit normal pointing from the other side toward this one.</summary>
    public Vector2 Normal { get; internal set; }
}
