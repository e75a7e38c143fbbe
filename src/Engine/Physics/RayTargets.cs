using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The shapes a cast tests, with their owners and boxes side by side, filtered once for all its
/// rays: the ray loop then makes no type checks and reads the boxes from one array.
/// </summary>
internal sealed class RayTargets
{
    internal struct Target
    {
        public Vector3 Min, Max;
        public RigidBodyShape Shape;
        public Collider Owner;
    }

    private Target[] _items = new Target[32];

    public int Count { get; private set; }
    public Target[] Items => _items;

    public void Add(RigidBodyShape shape, Collider owner)
    {
        var box = shape.WorldBoundingBox;
        Add(shape, owner, box.Min, box.Max);
    }

    public void Add(RigidBodyShape shape, Collider owner, Vector3 min, Vector3 max)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count++] = new Target { Min = min, Max = max, Shape = shape, Owner = owner };
    }

    public void Clear()
    {
        // Every cast clears before and after: the first finds it empty.
        if (Count == 0) return;
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
