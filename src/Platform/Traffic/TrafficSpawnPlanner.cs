using System.Numerics;
using Platform.Roads;

namespace Platform.Traffic;

/// <summary>How many traffic cars to keep around the player and where they may appear. Metres.</summary>
public sealed record TrafficSpawnSettings
{
    public int MinCars { get; init; } = 12;
    public int MaxCars { get; init; } = 20;
    /// <summary>The count the planner tops up to.</summary>
    public int TargetCars { get; init; } = 16;
    public float SpawnMinDistance { get; init; } = 60f;
    public float SpawnMaxDistance { get; init; } = 200f;
    /// <summary>Cars further than this from the player are removed.</summary>
    public float RemoveDistance { get; init; } = 250f;
    /// <summary>No new car appears closer than this to another car.</summary>
    public float MinSpacing { get; init; } = 18f;
    /// <summary>Caps the spawns of one plan, so a spawner can spread them over frames.</summary>
    public int MaxSpawnsPerPlan { get; init; } = int.MaxValue;
    /// <summary>Random tries per missing car before the planner gives up for this round.</summary>
    public int AttemptsPerCar { get; init; } = 40;

    public static TrafficSpawnSettings Default { get; } = new();
}

/// <summary>A traffic car as the planner sees it.</summary>
public readonly record struct TrafficCarInfo(int Id, Vector3 Position);

/// <summary>Where to put a new car: on a lane at a distance along it, with its world pose.</summary>
public readonly record struct TrafficSpawn(LaneRef Lane, float Distance, Vector3 Position, Vector3 Heading);

/// <summary>One round of changes: cars to remove (by id) and cars to create. Reused between rounds.</summary>
public sealed class TrafficSpawnPlan
{
    internal readonly List<int> RemoveList = new();
    internal readonly List<TrafficSpawn> SpawnList = new();

    public IReadOnlyList<int> Remove => RemoveList;
    public IReadOnlyList<TrafficSpawn> Spawn => SpawnList;
}

/// <summary>
/// Keeps ambient traffic around the player: removes cars that fell far behind or away, and tops
/// the count back up with cars on lanes 60-200 m away, ahead of the player first. It only plans;
/// the spawner creates and destroys the cars.
/// </summary>
public sealed class TrafficSpawnPlanner
{
    private readonly RoadGraph _graph;
    private readonly Random _random;
    private readonly TrafficSpawnPlan _plan = new();
    private readonly List<int> _edges = new();
    private readonly List<float> _edgeWeight = new();
    private readonly List<Vector3> _occupied = new();
    private readonly List<(float DistSq, int Id)> _kept = new();

    public TrafficSpawnPlanner(RoadGraph graph, TrafficSpawnSettings? settings = null, int seed = 0)
    {
        _graph = graph;
        Settings = Sanitize(settings ?? TrafficSpawnSettings.Default);
        _random = new Random(seed);
        // Sized now for the most a round can hold, so the lists do not grow (at each new high)
        // during the chase.
        int cars = Math.Clamp(2 * Math.Max(Settings.MaxCars, Settings.TargetCars), 16, 256);
        _plan.RemoveList.Capacity = cars;
        _plan.SpawnList.Capacity = Math.Clamp(Settings.MaxSpawnsPerPlan, 4, cars);
        _occupied.Capacity = cars;
        _kept.Capacity = cars;
        int edges = Math.Clamp(graph.Edges.Count, 16, 4096);
        _edges.Capacity = edges;
        _edgeWeight.Capacity = edges;
    }

    public TrafficSpawnSettings Settings { get; }

    /// <summary>Plans one round. The returned plan is reused by the next call.</summary>
    public TrafficSpawnPlan Plan(Vector3 playerPosition, Vector3 playerHeading, IReadOnlyList<TrafficCarInfo> existing)
    {
        var s = Settings;
        _plan.RemoveList.Clear();
        _plan.SpawnList.Clear();
        _occupied.Clear();
        _kept.Clear();

        float removeSq = s.RemoveDistance * s.RemoveDistance;
        for (int i = 0; i < existing.Count; i++)
        {
            var car = existing[i];
            float dSq = FlatDistanceSq(car.Position, playerPosition);
            if (dSq > removeSq) _plan.RemoveList.Add(car.Id);
            else _kept.Add((dSq, car.Id));
        }
        if (_kept.Count > s.MaxCars)
        {
            _kept.Sort((a, b) => b.DistSq != a.DistSq ? b.DistSq.CompareTo(a.DistSq) : a.Id.CompareTo(b.Id));
            int surplus = _kept.Count - s.MaxCars;
            for (int i = 0; i < surplus; i++) _plan.RemoveList.Add(_kept[i].Id);
            _kept.RemoveRange(0, surplus);
        }
        for (int i = 0; i < existing.Count; i++)
            if (!_plan.RemoveList.Contains(existing[i].Id)) _occupied.Add(existing[i].Position);

        int wanted = Math.Min(s.TargetCars - _kept.Count, s.MaxSpawnsPerPlan);
        if (wanted > 0) AddSpawns(playerPosition, playerHeading, wanted);
        return _plan;
    }

    private void AddSpawns(Vector3 player, Vector3 heading, int wanted)
    {
        var s = Settings;
        _graph.EdgesWithin(player, s.SpawnMaxDistance, _edges);
        _edgeWeight.Clear();
        float total = 0;
        foreach (int e in _edges)
        {
            total += _graph.Edge(e).Length;
            _edgeWeight.Add(total);
        }
        if (total <= 0) return;

        var forward = new Vector3(heading.X, 0, heading.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.Zero;
        float minSq = s.SpawnMinDistance * s.SpawnMinDistance, maxSq = s.SpawnMaxDistance * s.SpawnMaxDistance;
        float spacingSq = s.MinSpacing * s.MinSpacing;
        int attempts = wanted * s.AttemptsPerCar;
        for (int attempt = 0; attempt < attempts && wanted > 0; attempt++)
        {
            bool aheadOnly = attempt < attempts / 2 && forward != Vector3.Zero;
            if (!TrySample(out var spawn)) continue;
            float dSq = FlatDistanceSq(spawn.Position, player);
            if (dSq < minSq || dSq > maxSq) continue;
            if (aheadOnly && Vector3.Dot(FlatUnit(spawn.Position - player), forward) < 0.2f) continue;
            if (TooClose(spawn.Position, spacingSq)) continue;
            _plan.SpawnList.Add(spawn);
            _occupied.Add(spawn.Position);
            wanted--;
        }

        bool TrySample(out TrafficSpawn spawn)
        {
            spawn = default;
            float pick = (float)_random.NextDouble() * total;
            int i = _edgeWeight.BinarySearch(pick);
            if (i < 0) i = ~i;
            i = Math.Min(i, _edges.Count - 1);
            var edge = _graph.Edge(_edges[i]);
            int lanes = edge.TotalLanes;
            int k = _random.Next(lanes);
            var lane = k < edge.LanesForward
                ? new LaneRef(edge.Id, LaneDirection.Forward, k)
                : new LaneRef(edge.Id, LaneDirection.Backward, k - edge.LanesForward);
            var path = _graph.GetLane(lane).Path;
            if (path.Length < 2f) return false;
            float d = (float)_random.NextDouble() * path.Length;
            var dir = path.DirectionAt(d);
            spawn = new TrafficSpawn(lane, d, path.PointAt(d), FlatUnit(dir));
            return true;
        }
    }

    private bool TooClose(Vector3 p, float spacingSq)
    {
        foreach (var o in _occupied)
            if (FlatDistanceSq(o, p) < spacingSq) return true;
        return false;
    }

    private static TrafficSpawnSettings Sanitize(TrafficSpawnSettings s)
    {
        int min = Math.Max(0, s.MinCars);
        int max = Math.Max(min, s.MaxCars);
        float spawnMin = Math.Max(0, s.SpawnMinDistance);
        float spawnMax = Math.Max(spawnMin + 1, s.SpawnMaxDistance);
        return s with
        {
            MinCars = min,
            MaxCars = max,
            TargetCars = Math.Clamp(s.TargetCars, min, max),
            SpawnMinDistance = spawnMin,
            SpawnMaxDistance = spawnMax,
            RemoveDistance = Math.Max(spawnMax, s.RemoveDistance),
            MaxSpawnsPerPlan = Math.Max(0, s.MaxSpawnsPerPlan),
            AttemptsPerCar = Math.Max(1, s.AttemptsPerCar),
        };
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 FlatUnit(Vector3 v)
    {
        var f = Flat(v);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private static float FlatDistanceSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
