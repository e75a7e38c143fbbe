using System.Numerics;

namespace Engine;

/// <summary>
/// The 2D physics world of the current runtime, in pixels. A 2D object's place in the world is
/// its transform's world Position X,Y in pixels (for a board laid out under an unscaled root at
/// the origin, its canvas pixels) with +Y up, and its turn is about Z. The simulation runs in
/// metres at <see cref="PixelsPerMeter"/> pixels each, which keeps boards of a few hundred to a
/// few thousand pixels in the range the library handles well.
/// </summary>
public static class Physics2D
{
    /// <summary>Pixels in one simulated metre.</summary>
    public const float PixelsPerMeter = 100f;
    public const int AllLayers = -1;

    private static Physics2DSystem World => Physics2DSystem.Of(EngineRuntime.Current);

    /// <summary>Gravity in pixels per second squared; default (0, -981), toward -Y. Any direction may be set.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries see trigger colliders; default true.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.Layers.SetIgnore(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World.Layers.IsIgnored(a, b);

    /// <summary>Applies transform changes made since the last step to the world now.</summary>
    public static void SyncTransforms() => World.SyncPoses();

    /// <summary>The first collider along a ray (pixels). A ray starting inside a polygon or circle does not hit it.</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, distance, layerMask, out hit);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        World.Raycast(origin, direction, distance, layerMask, out var hit);
        return hit;
    }

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    public static Collider2D[] OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        World.OverlapCircle(centre, radius, layerMask, list);
        return list.ToArray();
    }
}

/// <summary>What a 2D ray hit; <see cref="Collider"/> is null for no hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public SceneObject? SceneObject => Collider?.SceneObject;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
