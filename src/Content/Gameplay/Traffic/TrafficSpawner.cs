using System.Numerics;
using Content.Gameplay.Vehicles;
using Engine;
using Platform.Traffic;

namespace Content.Gameplay.Traffic;

/// <summary>
/// Keeps ambient traffic around the object it is parented to (the level run makes it a child of
/// the player's car): every half second it removes cars that fell far behind and tops the count
/// up on lanes ahead; every physics step it drives them on their lanes, keeping their distance
/// and stopping at red lights. Cars are tagged "TrafficCar" and carry a random paint. This
/// stands in for the drive layer's traffic spawner until that ships.
/// </summary>
public sealed class TrafficSpawner : Component
{
    private const float PlanInterval = 0.5f;
    private readonly Dictionary<int, TrafficCar> _cars = new();
    private readonly List<TrafficCarInfo> _infos = new();
    private readonly List<TrafficBody> _bodies = new();
    private readonly List<Transform> _others = new();
    private TrafficSpawnPlanner? _planner;
    private DistrictStage? _district;
    private float _sincePlan = PlanInterval;
    private int _nextId = 1;

    public int seed = 1;

    public IReadOnlyCollection<TrafficCar> Cars => _cars.Values;

    protected override void FixedStep()
    {
        if (!Ready()) return;
        float dt = Time.DeltaTime;
        _sincePlan += dt;
        if (_sincePlan >= PlanInterval)
        {
            _sincePlan = 0;
            Plan();
        }
        DriveAll(dt);
    }

    private bool Ready()
    {
        var district = DistrictStage.Current;
        if (district?.Layout == null) return false;
        if (!ReferenceEquals(district, _district))
        {
            _district = district;
            int targetCars = district.trafficCars;
            var settings = new TrafficSpawnSettings
            {
                MinCars = Math.Max(0, targetCars - 4),
                MaxCars = targetCars + 4,
                TargetCars = targetCars,
                SpawnMinDistance = 70f,
                SpawnMaxDistance = 220f,
                RemoveDistance = 260f,
                MaxSpawnsPerPlan = 3,
            };
            _planner = new TrafficSpawnPlanner(district.Layout.Graph, settings, seed);
        }
        return _planner != null;
    }

    private void Plan()
    {
        _infos.Clear();
        foreach (var id in _cars.Where(kv => !kv.Value.IsAlive()).Select(kv => kv.Key).ToList()) _cars.Remove(id);
        foreach (var (id, car) in _cars) _infos.Add(new TrafficCarInfo(id, car.Transform.Position));
        var centre = Transform.Parent ?? Transform;
        var plan = _planner!.Plan(centre.Position, centre.Forward, _infos);
        foreach (int id in plan.Remove)
        {
            if (_cars.Remove(id, out var gone)) SceneObject.Destroy(gone.SceneObject);
        }
        foreach (var spawn in plan.Spawn) Spawn(spawn);
    }

    private void Spawn(in TrafficSpawn spawn)
    {
        var graph = _district!.Layout!.Graph;
        int id = _nextId++;
        var obj = TrafficCarTemplate.Create(id, spawn.Position, spawn.Heading);
        var car = obj.GetComponent<TrafficCar>()!;
        car.Id = id;
        car.Follower = new LaneFollower(graph, new RandomTurnChooser(seed * 7919 + id), spawn.Lane, spawn.Distance,
            new LaneFollowerSettings { SpeedFactor = 0.8f });
        car.Motion = new KinematicCarMotion(spawn.Position, spawn.Heading, 7f);
        _cars[id] = car;
    }

    private void DriveAll(float dt)
    {
        _bodies.Clear();
        var cars = _cars.Values.ToArray();
        foreach (var car in cars) _bodies.Add(car.IsAlive() ? car.AsBody() : default);
        // The player and the robbers are cars to keep clear of as well.
        _others.Clear();
        var player = Transform.Parent;
        if (player != null) _others.Add(player);
        var robbers = SceneObject.FindWithTag(ChaseTags.RobberyCar);
        if (robbers != null) _others.Add(robbers.Transform);
        foreach (var o in _others) _bodies.Add(new TrafficBody(o.Position, o.Forward, 0f, 4.8f));
        var span = _bodies.ToArray();
        var signals = _district!.Signals;
        BraceForImpact(cars, player);
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (!car.IsAlive() || car.IsWrecked || car.Follower == null || car.Motion == null) continue;
            var around = TrafficSurroundings.WithSignals(signals);
            if (TrafficGap.FindLeader(span[i], span, i, out float gap, out float leaderSpeed)) around = around.WithLeader(gap, leaderSpeed);
            var cmd = car.Follower.Update(car.Motion.Position, car.Motion.Heading, car.Motion.Speed, around, dt);
            car.Drive(cmd, dt);
        }
    }

    /// <summary>
    /// A car the player is about to hit at speed becomes a loose body a moment before, so the
    /// crash shoves it aside instead of stopping the police car against an immovable block.
    /// </summary>
    private static void BraceForImpact(TrafficCar[] cars, Transform? player)
    {
        var body = player?.SceneObject.GetComponent<Rigidbody>();
        if (player == null || body == null) return;
        var v = body.Velocity;
        foreach (var car in cars)
        {
            if (!car.IsAlive() || car.IsWrecked) continue;
            var d = car.Transform.Position - player.Position;
            d.Y = 0;
            float distance = d.Length();
            if (distance > 9f || distance < 0.01f) continue;
            float closing = Vector3.Dot(v, d / distance) - car.AsBody().Speed * Vector3.Dot(car.Transform.Forward, d / distance);
            if (closing > 4f) car.Wreck();
        }
    }

    protected override void OnDisable()
    {
        foreach (var car in _cars.Values)
            if (car.IsAlive()) SceneObject.Destroy(car.SceneObject);
        _cars.Clear();
    }
}
