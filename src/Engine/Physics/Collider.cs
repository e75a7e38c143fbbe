using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Base of the 3D colliders. A collider with a <see cref="Rigidbody"/> on its object or an
/// ancestor moves with that body; without one it is static (cheap: the city is made of them),
/// and a script moving its transform moves it. The collision layer is the object's
/// <see cref="SceneObject.Layer"/>. A disabled collider or one on an inactive object takes no part.
/// Sizes follow the transform's scale.
/// </summary>
public abstract class Collider : Component, IWorldCollider<Rigidbody>
{
    private static int _nextContactId;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.5f;
    private float _bounciness;

    private protected Collider()
    {
        ContactId = Interlocked.Increment(ref _nextContactId);
    }

    /// <summary>A trigger reports contacts (OnTrigger*) but nothing bounces off it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkDirty(); }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the transform).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (!PhysicsValues.Finite(value, "Collider.Center")) return; _center = value; MarkDirty(); }
    }

    /// <summary>Sliding resistance, 0 or more. A body with several colliders uses their mean.</summary>
    public float Friction
    {
        get => _friction;
        set { if (!PhysicsValues.NonNegative(value, "Collider.Friction")) return; _friction = value; MarkMaterialDirty(); }
    }

    /// <summary>Bounce, 0 (none) to 1 (elastic). A body with several colliders uses the largest.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (!PhysicsValues.NonNegative(value, "Collider.Bounciness")) return; _bounciness = Math.Clamp(value, 0f, 1f); MarkMaterialDirty(); }
    }

    /// <summary>The body this collider moves with; null for a static collider or one outside the world.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => World != null;

    public int Layer => SceneObject.Layer;

    // ---- state kept by the physics world ----
    internal int ContactId { get; }
    int IContactParty.ContactId => ContactId;
    int IContactParty.PairCount { get; set; }
    internal PhysicsSystem? World;
    internal Rigidbody? Body;
    /// <summary>The world's own static body of a collider without a Rigidbody.</summary>
    internal RigidBody? StaticBody;
    internal RigidBodyShape? Shape;
    /// <summary>The static body kept while the collider is not static, and the world holding it.</summary>
    internal ParkedBody Parked;
    internal int StaticIndex = -1;
    internal int SyncedVersion = int.MinValue;
    internal bool Dirty;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltLocalPosition;
    internal Quaternion BuiltLocalRotation = Quaternion.Identity;

    IEngineSystem? IWorldCollider<Rigidbody>.World { get => World; set => World = (PhysicsSystem?)value; }
    Rigidbody? IWorldCollider<Rigidbody>.Body { get => Body; set => Body = value; }
    bool IWorldCollider<Rigidbody>.HasStaticBody => StaticBody != null;
    int IWorldCollider<Rigidbody>.SyncedVersion { get => SyncedVersion; set => SyncedVersion = value; }
    bool IWorldCollider<Rigidbody>.Dirty { get => Dirty; set => Dirty = value; }
    int IIndexed.ListIndex { get => StaticIndex; set => StaticIndex = value; }

    /// <summary>
    /// The shape in its own frame, centred on the origin, for this scale (absolute lossy scale).
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Turns the shape's frame from the object's (a capsule along X or Z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    internal Vector3 ShapeScale()
    {
        var s = Transform.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    internal Vector3 ShapeWorldPosition() => Transform.TransformPoint(_center);
    internal Quaternion ShapeWorldRotation() => Quaternion.Normalize(Transform.Rotation * PrimitiveRotation);

    // The last shapes made are kept and given again: the shape itself while the size it was made
    // for holds, the placed one moved and turned to where it is asked for. A body switched off and
    // on (a parked car coming back) then makes no new shapes. A kept shape is only given while it
    // sits on no body (the caller has taken the old one off).
    private RigidBodyShape? _primitive;
    private Vector3 _primitiveScale;
    private OwnedTransformedShape? _placed;
    private ColliderLink? _link;

    /// <summary>What the shapes made from now on reach this collider through.</summary>
    internal ColliderLink Link => _link ??= new ColliderLink(this);

    /// <summary>The shape in its own frame for this scale: the kept one while it still fits.</summary>
    internal RigidBodyShape PrimitiveFor(Vector3 scale)
    {
        if (_primitive != null && _primitive.RigidBody == null && _primitiveScale == scale) return _primitive;
        _primitive = CreatePrimitive(scale);
        _primitiveScale = scale;
        _placed = null;
        return _primitive;
    }

    /// <summary><paramref name="primitive"/> moved by <paramref name="offset"/> and turned: the kept one, placed again, while it wraps the same shape.</summary>
    internal RigidBodyShape PlacedFor(RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        if (_placed != null && _placed.RigidBody == null && ReferenceEquals(_placed.Primitive, primitive))
            _placed.Place(offset, rotation);
        else
            _placed = new OwnedTransformedShape(this, primitive, offset, rotation);
        return _placed;
    }

    /// <summary>Hands the object's new layer to the shapes kept, whichever of them is in the world.</summary>
    internal void LayerChanged(int layer)
    {
        if (_primitive is IColliderShape primitive) primitive.Layer = layer;
        if (_placed != null) _placed.Layer = layer;
        if (Shape is IColliderShape inWorld) inWorld.Layer = layer;
        World?.ColliderLayerChanged();
    }

    protected void MarkDirty()
    {
        // A size, centre or kind changed: the kept shapes no longer stand for this collider.
        _primitive = null;
        _placed = null;
        World?.MarkColliderDirty(this);
    }

    // Friction and bounce are the body's: its material is worked out again with the shapes
    // rebuilt as before, but the kept shapes still stand for this collider (a crashed car's
    // new grip makes no garbage).
    private void MarkMaterialDirty() => World?.MarkColliderDirty(this);

    protected override void OnEnable() => PhysicsSystem.Of(SceneObject.Runtime).AddCollider(this);
    protected override void OnDisable() => World?.RemoveCollider(this);
    protected override void OnDestroy()
    {
        Parked.In?.DropParked(ref Parked);
        LetShapesGo();
    }

    void IWorldCollider<Rigidbody>.LeftForGood() => LetShapesGo();

    /// <summary>
    /// Out of the world for good (destroyed, or its world closed): every shape made for it stops
    /// naming it, as the library may keep some after they left the tree. None of them is given again.
    /// </summary>
    private void LetShapesGo()
    {
        if (_link != null) _link.Collider = null;
        _link = null;
        _primitive = null;
        _placed = null;
    }
}
