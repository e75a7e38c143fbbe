using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The static colliders round a caller that casts short rays or spheres from about the same place every
/// step (a car's wheels, the camera behind it). Passed to <see cref="Physics.Raycast(Vector3, Vector3, float, out RaycastHit, RayNeighbourhood, int, QueryTriggerInteraction)"/>,
/// <see cref="Physics.RaycastParallel(ReadOnlySpan{Vector3}, Vector3, float, Span{RaycastHit}, RayNeighbourhood, int, QueryTriggerInteraction)"/>
/// or <see cref="Physics.SphereCast(Vector3, float, Vector3, out RaycastHit, float, RayNeighbourhood, int, QueryTriggerInteraction)"/>,
/// it keeps the static colliders in a box padded round the casts, so while the casts stay inside it
/// and no static collider was added, moved, removed or put on another layer, they are tested against that short list
/// (and the world's few bodies) instead of a walk of the world's tree. The hits are the same
/// (where two colliders are hit at one distance, as overlapping road pieces are, either may be
/// named; the tree walk's box test can also miss the nearer of two by a rounding step).
/// </summary>
public sealed class RayNeighbourhood
{
    public const float DefaultPadding = 4f;

    /// <param name="padding">How far round the rays the box reaches, metres: more keeps it longer, with more colliders in it.</param>
    /// <param name="capacity">How many colliders the list has room for before it grows (a grown list is a new array).</param>
    public RayNeighbourhood(float padding = DefaultPadding, int capacity = 16)
    {
        Padding = float.IsFinite(padding) && padding > 0f ? padding : DefaultPadding;
        _kept = new RayTargets.Target[Math.Max(1, capacity)];
    }

    public float Padding { get; }

    /// <summary>How many times the colliders were gathered from the world.</summary>
    public int Gathers { get; private set; }

    /// <summary>How many static colliders the box holds now.</summary>
    public int Count { get; private set; }

    // The world and its static stamp the list was gathered in, and the padded box it covers.
    internal int WorldId = -1;
    internal int Stamp;
    internal Vector3 Min, Max;

    // Box, shape and owner of each, side by side: the casts read them in one pass.
    private RayTargets.Target[] _kept;

    internal ReadOnlySpan<RayTargets.Target> Kept => _kept.AsSpan(0, Count);

    internal bool Covers(int worldId, int stamp, Vector3 min, Vector3 max) =>
        WorldId == worldId && Stamp == stamp
        && min.X >= Min.X && min.Y >= Min.Y && min.Z >= Min.Z
        && max.X <= Max.X && max.Y <= Max.Y && max.Z <= Max.Z;

    internal void Restart(int worldId, int stamp, Vector3 min, Vector3 max)
    {
        WorldId = worldId;
        Stamp = stamp;
        Min = min;
        Max = max;
        Array.Clear(_kept, 0, Count);
        Count = 0;
        Gathers++;
    }

    internal void Add(RigidBodyShape shape, Collider owner)
    {
        if (Count == _kept.Length) Array.Resize(ref _kept, Count * 2);
        var box = shape.WorldBoundingBox;
        _kept[Count++] = new RayTargets.Target(shape, owner, box.Min, box.Max);
    }

    /// <summary>Forgets the list, so the next cast gathers again.</summary>
    public void Clear()
    {
        Array.Clear(_kept, 0, Count);
        Count = 0;
        WorldId = -1;
    }
}
