using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// World axes: +X right, +Y up, +Z forward (left-handed). Euler angles are degrees,
/// applied Z, then X, then Y, and read back in 0..360.
/// World values and <see cref="Version"/> are cached and recomputed when read after a change
/// above them: a change marks the subtree stale only down to the first part already stale, so
/// moving a car every step does not walk its wheels, lights and details each time.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Stale parts of the cached world state. A stale transform's descendants are all stale too
    // (a read refreshes the chain above it first), which is why marking can stop at one.
    private const byte PoseStale = 1, VersionStale = 2, AllStale = PoseStale | VersionStale;
    private byte _stale = AllStale;
    // Set when a child's cache was filled since this transform last marked its children stale:
    // until then they all still are, and marking stops here without visiting them (a car's
    // wheels and lights, read by no one in a headless run).
    private bool _childRead;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _matrixDirty;

    // Every change takes the next tick of one clock; a transform's version is the latest tick of
    // itself and its ancestors, so it moves on at every change of either and never comes back.
    private static long sChangeClock;
    private long _ownStamp = ++sChangeClock;
    private long _version;

    /// <summary>Changes at every change of this transform or one above it; renderers use it to skip work.</summary>
    public int Version
    {
        get
        {
            if ((_stale & VersionStale) != 0) RefreshVersion();
            return unchecked((int)_version);
        }
    }

    // Counts of the physics parts in this subtree, so a change knows without a walk whether it
    // moves a static collider or a body.
    private int _staticColliders, _subtreeStatics;
    private int _bodyParts, _subtreeBodyParts;

    /// <summary>Static colliders on this object (the physics worlds count them in and out).</summary>
    internal int StaticColliders
    {
        get => _staticColliders;
        set { int d = value - _staticColliders; _staticColliders = value; for (var t = this; t != null; t = t._parent) t._subtreeStatics += d; }
    }

    /// <summary>
    /// Bumped at every change of a transform that carries a static collider: while it holds, no
    /// static collider has moved, so the physics worlds skip scanning them before each query.
    /// </summary>
    internal static int StaticChangeStamp { get; private set; }
    /// <summary>How many physics bodies and colliders on bodies sit on this transform.</summary>
    internal int BodyParts
    {
        get => _bodyParts;
        set { int d = value - _bodyParts; _bodyParts = value; for (var t = this; t != null; t = t._parent) t._subtreeBodyParts += d; }
    }
    /// <summary>Bodies and bodies' colliders on this transform and below it.</summary>
    internal int SubtreeBodyParts => _subtreeBodyParts;
    /// <summary>Changes whenever a transform carrying a body or a body's collider changes (or one above it does).</summary>
    internal static int BodyChangeStamp { get; private set; }

    /// <summary>Set on the transforms of UI rectangles: their changes call for a new UI layout.</summary>
    internal bool InUiLayout;

    /// <summary>
    /// Bumped at every change that can move a UI rectangle (a UI transform's pose, parent or
    /// sibling order, and the rect transforms' own changes): while it holds, the last layout stands.
    /// </summary>
    internal static int UiChangeStamp { get; private set; }

    internal static void NoteUiChange() => UiChangeStamp++;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children as a list, for walks that must not allocate an enumerator.</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); UiChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); UiChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); UiChanged(); } }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, approximated per axis (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            if (_matrixDirty)
            {
                _localToWorld = Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
                _matrixDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>World position and rotation in one read.</summary>
    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        Refresh();
        position = _worldPosition;
        rotation = _worldRotation;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the pose relative to the parent as one change (position then rotation would be two).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
        UiChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // One change rather than two: the physics writes every moving body's pose this way each
        // step, and each change walks the whole subtree (a car's wheels, lights and details).
        _localPosition = _parent == null ? position : _parent.InverseTransformPoint(position);
        _localRotation = Quaternion.Normalize(_parent == null ? rotation : Quaternion.Inverse(_parent.Rotation) * rotation);
        MarkDirty();
        UiChanged();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(p.X, _worldScale.X), SafeDiv(p.Y, _worldScale.Y), SafeDiv(p.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, up);
    }

    /// <summary>Changes the parent; by default the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (InUiLayout || (_parent?.InUiLayout ?? false) || (parent?.InUiLayout ?? false)) UiChangeStamp++;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant");

        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        var scenes = SceneObject.Runtime.SceneManager;
        if (_parent == null) SceneObject.Scene.RemoveRoot(SceneObject);
        else { _parent._children.Remove(this); CountPartsAbove(_parent, -1); }

        _parent = parent;
        if (parent != null) CountPartsAbove(parent, 1);
        MarkDirty();
        if (parent == null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) scenes.SetSceneRecursive(SceneObject, parent.SceneObject.Scene);
        }

        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
        }
        MarkDirty();
        SceneObject.Runtime.Lifecycle.RefreshActive(SceneObject);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (InUiLayout || (_parent?.InUiLayout ?? false)) UiChangeStamp++;
        if (_parent == null) { SceneObject.Scene.MoveRoot(SceneObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct or deeper child by name; "a/b" walks the path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void AttachInitial(Transform parent)
    {
        if (parent.InUiLayout) UiChangeStamp++;
        _parent = parent;
        parent._children.Add(this);
        parent._childRead |= _stale != AllStale;
        CountPartsAbove(parent, 1);
    }

    internal void DetachForDestroy()
    {
        if (InUiLayout || (_parent?.InUiLayout ?? false)) UiChangeStamp++;
        if (_parent != null) { _parent._children.Remove(this); CountPartsAbove(_parent, -1); }
        _parent = null;
    }

    private void CountPartsAbove(Transform first, int sign)
    {
        if (_subtreeStatics == 0 && _subtreeBodyParts == 0) return;
        for (var t = first; t != null; t = t._parent)
        {
            t._subtreeStatics += sign * _subtreeStatics;
            t._subtreeBodyParts += sign * _subtreeBodyParts;
        }
    }

    private void UiChanged() { if (InUiLayout) UiChangeStamp++; }

    private void MarkDirty()
    {
        _ownStamp = ++sChangeClock;
        if (_subtreeStatics != 0) StaticChangeStamp++;
        if (_subtreeBodyParts != 0) BodyChangeStamp++;
        MarkStale();
    }

    private void MarkStale()
    {
        if (_stale == AllStale) return;
        _stale = AllStale;
        if (!_childRead) return;
        _childRead = false;
        // Children already stale (nothing read them since) are passed over without a call: physics
        // writes every body's pose back each step.
        foreach (var child in CollectionsMarshal.AsSpan(_children))
            if (child._stale != AllStale) child.MarkStale();
    }

    private void RefreshVersion()
    {
        long v = _ownStamp;
        var p = _parent;
        if (p != null)
        {
            if ((p._stale & VersionStale) != 0) p.RefreshVersion();
            if (p._version > v) v = p._version;
            p._childRead = true;
        }
        _version = v;
        _stale &= unchecked((byte)~VersionStale);
    }

    private void Refresh()
    {
        if ((_stale & PoseStale) == 0) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _parent._childRead = true;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
        }
        // The matrix is made when asked for: poses read by the physics and scripts do not need it.
        _matrixDirty = true;
        _stale &= unchecked((byte)~PoseStale);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
