using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The shapes a cast tests, with their owners, boxes, layers and trigger flags side by side,
/// filtered once for all its rays: the ray loop then makes no type checks and reads the boxes
/// from one array, and the filter reads no collider or object.
/// </summary>
internal sealed class RayTargets
{
    internal struct Target
    {
        public Vector3 Min, Max;
        public RigidBodyShape Shape;
        public Collider Owner;
        /// <summary>The owner's object's layer and the owner's trigger flag when the entry was made.</summary>
        public int Layer;
        public bool Trigger;

        public Target(RigidBodyShape shape, Collider owner, Vector3 min, Vector3 max)
        {
            Min = min;
            Max = max;
            Shape = shape;
            Owner = owner;
            Layer = owner.SceneObject.Layer;
            Trigger = owner.IsTrigger;
        }
    }

    private Target[] _items = new Target[32];

    public int Count { get; private set; }
    public Target[] Items => _items;

    public void Add(RigidBodyShape shape, Collider owner)
    {
        var box = shape.WorldBoundingBox;
        Add(shape, owner, box.Min, box.Max);
    }

    public void Add(RigidBodyShape shape, Collider owner, Vector3 min, Vector3 max) =>
        Add(new Target(shape, owner, min, max));

    /// <summary>A copy of <paramref name="target"/>, with the box given.</summary>
    public void Add(in Target target, Vector3 min, Vector3 max)
    {
        Add(in target);
        ref var added = ref _items[Count - 1];
        added.Min = min;
        added.Max = max;
    }

    public void Add(in Target target)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count++] = target;
    }

    public ReadOnlySpan<Target> AsSpan() => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Every cast clears before and after: the first finds it empty.
        if (Count == 0) return;
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
