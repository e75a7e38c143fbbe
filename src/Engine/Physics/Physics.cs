using System.Numerics;

namespace Engine;

/// <summary>
/// The 3D physics world of the current runtime: gravity, the layer collision matrix and
/// queries. Distances are world units (metres), directions need not be normalised, and queries
/// see the scene as it is now (transforms moved this frame included). A ray or sphere that
/// starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>The mask queries use when none is given.</summary>
    public const int DefaultRaycastLayers = AllLayers;

    private static PhysicsSystem World => PhysicsSystem.Of(EngineRuntime.Current);

    /// <summary>World gravity in metres per second squared; default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries see trigger colliders when not told otherwise; default true.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or not).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.Layers.SetIgnore(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.Layers.IsIgnored(a, b);

    /// <summary>Applies transform changes made since the last step to the world now.</summary>
    public static void SyncTransforms() => World.SyncPoses();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>
    /// A ray from each origin, all the same way and length (a car's wheels); hits[i] gets ray i's
    /// nearest hit, as <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, QueryTriggerInteraction)"/>
    /// would give it. Returns a bit mask of the rays that hit (at most 32 rays).
    /// </summary>
    public static int RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<RaycastHit> hits,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastParallel(origins, direction, maxDistance, layerMask, triggers, hits);

    /// <summary>
    /// Like <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, QueryTriggerInteraction)"/>, the same hit,
    /// tested against the static colliders <paramref name="near"/> keeps round the caller (and the bodies)
    /// instead of a walk of the world's tree.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RayNeighbourhood near,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, near, layerMask, triggers, out hit);

    /// <summary>
    /// Like <see cref="RaycastParallel(ReadOnlySpan{Vector3}, Vector3, float, Span{RaycastHit}, int, QueryTriggerInteraction)"/>,
    /// the same hits, tested against the static colliders <paramref name="near"/> keeps round the caller (and the bodies).
    /// </summary>
    public static int RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<RaycastHit> hits,
        RayNeighbourhood near, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastParallel(origins, direction, maxDistance, layerMask, triggers, hits, near);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Like <see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, the same hit,
    /// swept against the static colliders <paramref name="near"/> keeps round the caller (and the bodies)
    /// instead of a walk of the world's tree.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        RayNeighbourhood near, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, maxDistance, near, layerMask, triggers, out hit);

    /// <summary>The colliders overlapping a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Adds the colliders overlapping a sphere to <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, triggers, results);
}
