using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Gives the library's per-contact bookkeeping its first size before the chase instead of at a
/// body's first contact. Jitter2 2.13 creates a body's contact set and connection list, the
/// shards of its arbiter dictionary, its arbiters, room in its island pool and the island
/// split's search lists on first use, inside the step (and grows its tree's free-node list when
/// a car's shapes leave, and its lists of new contacts and of shapes that left their tree boxes
/// when a step brings more of them than any before). None of them can be sized through its public API (warming them with
/// made-up contacts would wake bodies and reorder its contact buffer), so the fields are reached
/// by name. Sizing a collection that
/// has never held anything leaves it as it would be after its first item (items are enumerated
/// in the order they came, whatever the capacity), so the simulation stays the same.
/// If a later library version renames a field, nothing is warmed and a warning is logged once.
/// </summary>
internal sealed class LibraryStorage
{
    // The most contacts seen on one body at once in a chase is 3; a dynamic body gets room for
    // a pile-up, a static one the set's own first size.
    internal const int StaticContacts = 3;
    internal const int DynamicContacts = 7;
    internal const int Connections = 4;
    internal const int ArbitersPerShard = 7;
    internal const int SpareArbiters = 16;
    internal const int NewArbitersPerStep = 16;
    // Islands come back to the pool when cars touching each other merge theirs.
    internal const int PooledIslands = 64;
    internal const int SearchedBodies = 32;
    // Nodes freed at once when cars leave (two a shape); a level's unload frees thousands anyway.
    internal const int FreeTreeNodes = 256;
    // The most shapes leaving their tree boxes in one step over all eight chases is 9.
    internal const int MovedTreeProxies = 64;

    private static readonly FieldInfo? BodyContacts = Field(typeof(RigidBody), "InternalContacts");
    private static readonly FieldInfo? BodyConnections = Field(typeof(RigidBody), "InternalConnections");
    private static readonly FieldInfo? WorldArbiters = Field(typeof(World), "arbiters");
    private static readonly FieldInfo? ArbiterPool = Field(typeof(World), "arbiterPool");
    private static readonly FieldInfo? DispatchArbiters = Field(typeof(World), "dispatchArbiters");
    private static readonly FieldInfo? RetiredArbiters = Field(typeof(World), "retiredArbiters");
    private static readonly FieldInfo? IslandPool = Field(typeof(World), "islandPool");
    private static readonly FieldInfo? FreeNodes = Field(typeof(Jitter2.Collision.DynamicTree), "freeNodes");
    // The library's own unordered lists, which start with room for 4.
    private static readonly FieldInfo? DeferredArbiters = Field(typeof(World), "deferredArbiters");
    private static readonly FieldInfo? MovedProxies = Field(typeof(Jitter2.Collision.DynamicTree), "movedProxies");
    private static readonly MethodInfo?[] BagCapacity = new[] { DeferredArbiters, MovedProxies }
        .Select(f => f?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(int)]))
        .ToArray();
    private static readonly FieldInfo? Shards = WorldArbiters == null ? null : Field(WorldArbiters.FieldType, "dictionaries");
    // The island split's search lists, one set per thread, made at the first split.
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly PropertyInfo?[] SearchLists =
        new[] { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" }
            .Select(n => IslandHelper?.GetProperty(n, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)).ToArray();
    private static bool sWarned;
    private static bool sFailed;

    private readonly World _world;
    private bool _worldDone;

    public LibraryStorage(World world) => _world = world;

    /// <summary>Whether every field this relies on was found in the library.</summary>
    public static readonly bool Available =
        BodyContacts != null && BodyConnections != null && Shards != null && ArbiterPool != null
        && DispatchArbiters != null && RetiredArbiters != null && IslandPool != null && FreeNodes != null
        && BagCapacity.All(m => m != null)
        && SearchLists.All(p => p?.GetMethod != null);

    /// <summary>A new library body's contact storage; the world's own once, with the first body.</summary>
    public void Prepare(RigidBody body, bool dynamic)
    {
        if (!Available || sFailed)
        {
            WarnOnce();
            return;
        }
        try
        {
            if (!_worldDone) PrepareWorld();
            ((HashSet<Arbiter>)BodyContacts!.GetValue(body)!).EnsureCapacity(dynamic ? DynamicContacts : StaticContacts);
            if (dynamic)
            {
                var connections = (List<RigidBody>)BodyConnections!.GetValue(body)!;
                if (connections.Capacity < Connections) connections.Capacity = Connections;
            }
        }
        catch (Exception e) when (e is InvalidCastException or NullReferenceException or TargetException or ArgumentException)
        {
            // A field of that name now holds something else: leave the library's storage alone.
            sFailed = true;
            WarnOnce();
        }
    }

    private static void WarnOnce()
    {
        if (!sWarned) Log.Warning("Physics: the library's contact storage could not be sized ahead; first contacts will allocate.");
        sWarned = true;
    }

    private void PrepareWorld()
    {
        _worldDone = true;
        var shards = (Dictionary<ArbiterKey, Arbiter>[])Shards!.GetValue(WorldArbiters!.GetValue(_world))!;
        foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
        // Pooled arbiters are taken in any order: an arbiter is only a handle to its contact data.
        var pool = (Stack<Arbiter>)ArbiterPool!.GetValue(_world)!;
        pool.EnsureCapacity(SpareArbiters * 2);
        while (pool.Count < SpareArbiters) pool.Push(new Arbiter());
        Reserve((List<Arbiter>)DispatchArbiters!.GetValue(_world)!, NewArbitersPerStep);
        Reserve((List<Arbiter>)RetiredArbiters!.GetValue(_world)!, NewArbitersPerStep);
        ((Stack<Jitter2.Collision.Island>)IslandPool!.GetValue(_world)!).EnsureCapacity(PooledIslands);
        ((Stack<int>)FreeNodes!.GetValue(_world.DynamicTree)!).EnsureCapacity(FreeTreeNodes);
        // A bag's order is the order its items came in, whatever the room.
        BagCapacity[0]!.Invoke(DeferredArbiters!.GetValue(_world), [NewArbitersPerStep]);
        BagCapacity[1]!.Invoke(MovedProxies!.GetValue(_world.DynamicTree), [MovedTreeProxies]);
        // This thread's, the one that steps the world.
        foreach (var p in SearchLists)
        {
            var list = p!.GetValue(null);
            if (list is Queue<RigidBody> q) q.EnsureCapacity(SearchedBodies);
            else if (list is List<RigidBody> l) Reserve(l, SearchedBodies);
        }
    }

    private static void Reserve<T>(List<T> list, int capacity)
    {
        if (list.Capacity < capacity) list.Capacity = capacity;
    }

    private static FieldInfo? Field(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
}
