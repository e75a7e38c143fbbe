using System.Numerics;
using Engine;
using Platform.Roads;
using Platform.Vehicles;

namespace Platform.Traffic;

/// <summary>
/// Keeps ambient traffic round the object it sits on. Make it a child of the player's car and it
/// follows the car: every <see cref="PlanInterval"/> seconds it asks a
/// <see cref="TrafficSpawnPlanner"/> which cars went too far (they are removed) and where new
/// ones go (on lanes 60–200 m away, ahead first), and creates them with <see cref="CarFactory"/>.
/// A car that leaves is deactivated and kept for the next spawn rather than destroyed, so a steady
/// chase makes no new cars. A wrecked or destroyed car is replaced by one of the
/// <see cref="SpareCars"/> made in the level's first seconds (one of the look the new car's
/// number gives), and by a new one only once those are used up; a wreck that leaves is switched
/// off for good, never reused.
/// Each car gets a <see cref="TrafficCar"/> driver, the tag "TrafficCar" and a rigid body. Cars
/// keep their distance to each other and to the <see cref="Obstacles"/> (the player, the robbers).
/// </summary>
public sealed class TrafficSpawner : Component
{
    public const string TrafficCarTag = "TrafficCar";

    private TrafficSpawnPlanner? _planner;
    private readonly List<TrafficCar> _cars = new();
    // Sized for a chase's worth of parked cars: its first growth came in the chase (56 B).
    private readonly Stack<TrafficCar> _parked = new(32);
    // Spares, never driven yet: taken in the order made, after the parked cars.
    private readonly List<Spare> _unused = new(32);
    private readonly record struct Spare(SceneObject Car, int Look);
    // Wrecks out of traffic, switched off until the spawner goes (destroying one mid-chase allocates).
    private readonly List<TrafficCar> _wrecks = new(MaxHeldWrecks);
    private const int MaxHeldWrecks = 16;
    private const int FirstSpareNumber = 1001;
    private bool _sparesMade;
    // Every car the factory made, in the order made: the order they stand in the scene.
    private readonly List<TrafficCar> _made = new(64);
    private readonly List<TrafficCarInfo> _infos = new();
    private readonly List<Transform> _obstacles = new();
    private TrafficBody[] _bodies = Array.Empty<TrafficBody>();
    // The bodies' ground positions once more, side by side, for the gap keeper's batched corridor test.
    private float[] _bodyX = Array.Empty<float>(), _bodyZ = Array.Empty<float>();
    private float _sincePlan = float.PositiveInfinity;
    private int _nextId = 1;
    private int _spawned;
    private int _created;
    private readonly JunctionGuard _guard = new();
    private float _clock;

    public RoadGraph? Graph { get; set; }
    public ITrafficSignals? Signals { get; set; }
    private TrafficSpawnSettings _settings = TrafficSpawnSettings.Default;

    /// <summary>How many cars, how near and how far; a change takes effect at the next plan.</summary>
    public TrafficSpawnSettings Settings
    {
        get => _settings;
        set { _settings = value ?? TrafficSpawnSettings.Default; _planner = null; }
    }
    public LaneFollowerSettings DriverSettings { get; set; } = new() { SpeedFactor = 0.85f };
    /// <summary>Makes one car (model, <see cref="ArcadeCar"/>); the number varies the look. Placed by the spawner.</summary>
    public Func<int, SceneObject>? CarFactory { get; set; }
    /// <summary>
    /// The look <see cref="CarFactory"/> gives a number (cars of one look differ only in paint);
    /// a spare stands in only for a number of its own look. Null: all cars look alike.
    /// </summary>
    public Func<int, int>? CarLook { get; set; }
    public float PlanInterval { get; set; } = 0.5f;
    /// <summary>Seconds a car may stand stuck before it is taken away.</summary>
    public float StuckLimit { get; set; } = 25f;
    public int Seed { get; set; } = 1;
    /// <summary>
    /// Cars made once the first traffic stands (the first plan with nothing to spawn), kept
    /// switched off for replacing cars wrecked or destroyed in the chase; shared among the looks
    /// as they come up, at least two each (see <see cref="SpareNumbers"/>). Never made again:
    /// once they are used up a replacement is a new car, as without spares.
    /// </summary>
    public int SpareCars { get; set; }
    /// <summary>Cars further than this from the spawner decide every other step and keep their controls between (0: every step).</summary>
    public float FarDriveDistance { get; set; }
    private int _step;

    // Stands in for a car that is gone, far from anything it could block.
    private static readonly TrafficBody Nowhere = new(new Vector3(1e7f, 0, 1e7f), Vector3.UnitZ, 0);

    public IReadOnlyList<TrafficCar> Cars => _cars;
    /// <summary>Other vehicles traffic keeps its distance to, besides the spawner's parent (the player), which always counts.</summary>
    public IList<Transform> Obstacles => _obstacles;
    /// <summary>Cars placed into traffic since start, new or reused (for the bench and tests).</summary>
    public int SpawnedCount => _spawned;
    /// <summary>Cars the factory made since start, spares included; the rest of the spawns reused parked cars.</summary>
    public int CreatedCount => _created;
    /// <summary>
    /// Every car the factory made and not yet destroyed, in the order made, driving, parked or
    /// spare: a reader keeps those active in the hierarchy, as a search of the scene would find them.
    /// </summary>
    public IReadOnlyList<TrafficCar> MadeCars => _made;
    /// <summary>Cars out of traffic, deactivated and waiting to be reused.</summary>
    public int ParkedCount => _parked.Count;
    /// <summary>Spare cars that have not been in traffic yet.</summary>
    public int UnusedCount => _unused.Count;

    protected override void OnDestroy()
    {
        foreach (var c in _cars)
            if (c.IsAlive()) SceneObject.Destroy(c.SceneObject);
        _cars.Clear();
        foreach (var c in _parked)
            if (c.IsAlive()) SceneObject.Destroy(c.SceneObject);
        _parked.Clear();
        foreach (var o in _unused)
            if (o.Car.IsAlive()) SceneObject.Destroy(o.Car);
        _unused.Clear();
        foreach (var c in _wrecks)
            if (c.IsAlive()) SceneObject.Destroy(c.SceneObject);
        _wrecks.Clear();
    }

    protected override void Update()
    {
        if (Graph == null || CarFactory == null || Graph.Edges.Count == 0) return;
        if (_planner == null)
        {
            _planner = new TrafficSpawnPlanner(Graph, Settings, Seed);
            // Now, while the level loads, rather than a turn at a time as cars reach junctions.
            Graph.PrepareTurns();
        }
        RemoveDestroyed();
        _sincePlan += Time.DeltaTime;
        if (_sincePlan < PlanInterval) return;
        _sincePlan = 0;
        // At plans only: a reader of the made cars skips destroyed ones between them.
        ForgetDestroyed();

        _infos.Clear();
        foreach (var c in _cars)
        {
            // A car stuck for long is treated as gone: the planner removes it like a far one.
            var p = c.StuckSeconds > StuckLimit ? Transform.Position + new Vector3(1e6f, 0, 0) : c.Transform.Position;
            _infos.Add(new TrafficCarInfo(c.Id, p));
        }
        var heading = Transform.Forward;
        var plan = _planner.Plan(Transform.Position, heading, _infos);
        // Indexed: foreach over the plan's read-only lists would box an enumerator at every plan.
        var remove = plan.Remove;
        for (int r = 0; r < remove.Count; r++)
        {
            int i = IndexOf(remove[r]);
            if (i < 0) continue;
            var car = _cars[i];
            _cars.RemoveAt(i);
            Retire(car);
        }
        var spawns = plan.Spawn;
        for (int k = 0; k < spawns.Count; k++) Spawn(spawns[k]);
        // Once the first traffic stands, still in the level's first seconds: made any earlier,
        // their bodies would enter the physics world before the first cars' and change its order.
        if (spawns.Count == 0 && !_sparesMade)
        {
            _sparesMade = true;
            MakeSpares(SpareCars);
        }
    }

    // Made with the type, at load: a lambda's cached delegate is made at its first call, in the chase.
    private static readonly Predicate<TrafficCar> IsGone = static c => !c.IsAlive();

    // Looked for first: a car is seldom destroyed, and the filter's delegate would run per car every frame.
    private void RemoveDestroyed()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            if (_cars[i].IsAlive()) continue;
            _cars.RemoveAll(IsGone);
            return;
        }
    }

    private void ForgetDestroyed()
    {
        for (int i = 0; i < _made.Count; i++)
        {
            if (_made[i].IsAlive()) continue;
            _made.RemoveAll(IsGone);
            return;
        }
    }

    private TrafficBody BodyOf(Transform o)
    {
        if (!o.SceneObject.IsAlive()) return Nowhere;
        var car = CarOf(o);
        return new TrafficBody(o.Position, o.Forward, car?.Speed ?? 0, car?.Settings.BodySize.Z ?? 4.5f);
    }

    // The obstacles' cars, found once rather than searched for among their components every step
    // (a few slots, made with the spawner: a lookup table filling up in the chase would allocate).
    private readonly Transform?[] _knownObstacles = new Transform?[8];
    private readonly ArcadeCar?[] _knownCars = new ArcadeCar?[8];
    private int _nextKnown;

    private ArcadeCar? CarOf(Transform o)
    {
        int slot = KnownSlot(o);
        if (slot >= 0)
        {
            var known = _knownCars[slot];
            if (known.IsAlive() && known!.SceneObject == o.SceneObject) return known;
        }
        else
        {
            slot = _nextKnown;
            _nextKnown = (_nextKnown + 1) % _knownObstacles.Length;
            _knownObstacles[slot] = o;
        }
        return _knownCars[slot] = o.SceneObject.GetComponent<ArcadeCar>();
    }

    // By reference: Array.IndexOf would compare through the default comparer's virtual calls.
    private int KnownSlot(Transform o)
    {
        for (int i = 0; i < _knownObstacles.Length; i++)
            if (ReferenceEquals(_knownObstacles[i], o)) return i;
        return -1;
    }

    private bool IsObstacle(Transform o)
    {
        foreach (var t in _obstacles)
            if (ReferenceEquals(t, o)) return true;
        return false;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _cars.Count; i++)
            if (_cars[i].Id == id) return i;
        return -1;
    }

    /// <summary>A car out of traffic: parked for reuse while sound, switched off for good when wrecked.</summary>
    private void Retire(TrafficCar car)
    {
        if (!car.IsAlive()) return;
        car.SceneObject.SetActive(false);
        if (!car.IsWrecked) { _parked.Push(car); return; }
        _wrecks.RemoveAll(IsGone);
        if (_wrecks.Count < MaxHeldWrecks) _wrecks.Add(car);
        else SceneObject.Destroy(car.SceneObject);
    }

    /// <summary>Makes spare cars, with their drivers, tags and physics bodies, and keeps them switched off.</summary>
    private void MakeSpares(int count)
    {
        // Numbered apart from the spawns'; a spare takes its spawn's number (and seed) when it joins traffic.
        foreach (int n in SpareNumbers.Pick(count, FirstSpareNumber, CarLook, _nextId))
        {
            var made = Make(n);
            if (made == null) return;
            made.Tag = TrafficCarTag;
            // Placed where it stands, so its physics body is built now and not at its first spawn.
            made.GetComponent<ArcadeCar>()?.PlaceAt(made.Transform.Position, made.Transform.Rotation);
            var driver = made.GetComponent<TrafficCar>() ?? made.AddComponent<TrafficCar>();
            _made.Add(driver);
            driver.Prepare(Graph!, DriverSeed(n), DriverSettings);
            made.SetActive(false);
            _unused.Add(new Spare(made, LookOf(n)));
        }
    }

    private int LookOf(int number) => CarLook?.Invoke(number) ?? 0;

    private int DriverSeed(int number) => Seed * 7919 + number;

    private SceneObject? TakeCar()
    {
        while (_parked.Count > 0)
        {
            var parked = _parked.Pop();
            if (!parked.IsAlive()) continue;
            parked.SceneObject.SetActive(true);
            return parked.SceneObject;
        }
        var spare = TakeSpare(LookOf(_nextId));
        if (spare != null)
        {
            spare.SetActive(true);
            return spare;
        }
        return Make(_nextId);
    }

    /// <summary>The first spare of the look, or null when none is left.</summary>
    private SceneObject? TakeSpare(int look)
    {
        for (int i = 0; i < _unused.Count; i++)
        {
            var spare = _unused[i];
            if (!spare.Car.IsAlive()) { _unused.RemoveAt(i--); continue; }
            if (spare.Look != look) continue;
            _unused.RemoveAt(i);
            return spare.Car;
        }
        return null;
    }

    private SceneObject? Make(int number)
    {
        try
        {
            var made = CarFactory!(number);
            _created++;
            return made;
        }
        catch (Exception e)
        {
            Log.Error($"Traffic car factory failed: {e.Message}");
            return null;
        }
    }

    private void Spawn(TrafficSpawn spawn)
    {
        int created = _created;
        var obj = TakeCar();
        if (obj == null) return;
        obj.Tag = TrafficCarTag;
        var car = obj.GetComponent<ArcadeCar>() ?? obj.AddComponent<ArcadeCar>();
        var driver = obj.GetComponent<TrafficCar>() ?? obj.AddComponent<TrafficCar>();
        if (_created != created) _made.Add(driver);
        float yaw = MathF.Atan2(spawn.Heading.X, spawn.Heading.Z);
        car.PlaceAt(spawn.Position + new Vector3(0, 0.05f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        obj.GetComponent<PoseInterpolator>()?.Snap();
        // Start at the lane's pace rather than from standstill in moving traffic.
        var lane = Graph!.GetLane(spawn.Lane);
        car.Body.Velocity = spawn.Heading * MathF.Min(lane.SpeedLimit * DriverSettings.SpeedFactor, 10f);
        driver.Id = _nextId;
        driver.Spawner = this;
        driver.Begin(Graph, spawn.Lane, spawn.Distance, DriverSeed(_nextId), DriverSettings);
        _nextId++;
        _spawned++;
        _cars.Add(driver);
    }

    protected override void FixedStep()
    {
        if (_cars.Count == 0) return;
        int n = _cars.Count + _obstacles.Count + 1;
        if (_bodies.Length < n)
        {
            _bodies = new TrafficBody[n * 2];
            _bodyX = new float[_bodies.Length + TrafficGap.Batch];
            _bodyZ = new float[_bodyX.Length];
        }
        float dt = Time.DeltaTime;
        _clock += dt;
        _guard.Inner = Signals;
        _guard.Clear();
        int k = 0;
        foreach (var c in _cars)
        {
            if (!c.IsAlive()) { _bodies[k++] = Nowhere; continue; }
            c.Sense();
            _bodies[k++] = c.Body;
            float speed = c.Speed;
            // Claim early enough that the others can still stop comfortably.
            float claimDistance = 6f + speed * speed / (2 * 3f);
            if (c.TryClaim(_clock, claimDistance, out int node, out var claim)) _guard.Add(node, claim);
        }
        foreach (var o in _obstacles) _bodies[k++] = BodyOf(o);
        // The parent is whatever the spawner was last made a child of: the player's car.
        var parent = Transform.Parent;
        if (parent != null && !IsObstacle(parent)) _bodies[k++] = BodyOf(parent);
        var span = new ReadOnlySpan<TrafficBody>(_bodies, 0, k);
        for (int b = 0; b < k; b++)
        {
            _bodyX[b] = _bodies[b].Position.X;
            _bodyZ[b] = _bodies[b].Position.Z;
        }
        _step++;
        var centre = Transform.Position;
        float farSq = FarDriveDistance * FarDriveDistance;
        for (int i = 0; i < _cars.Count; i++)
        {
            var c = _cars[i];
            if (!c.IsAlive() || c.IsWrecked) continue;
            if (FarDriveDistance > 0 && ((_step + c.Id) & 1) != 0)
            {
                float dx = span[i].Position.X - centre.X, dz = span[i].Position.Z - centre.Z;
                if (dx * dx + dz * dz > farSq) { c.HoldCommand(dt); continue; }
            }
            _guard.Asking = c.Id;
            _guard.AskingSince = c.ClaimSince;
            _guard.AskingLane = c.ApproachLane;
            var surroundings = TrafficSurroundings.WithSignals(_guard);
            if (TrafficGap.FindLeader(span[i], span, _bodyX, _bodyZ, i, out float gap, out float leaderSpeed))
                surroundings = surroundings.WithLeader(gap, leaderSpeed);
            c.Drive(surroundings, dt);
        }
    }
}
