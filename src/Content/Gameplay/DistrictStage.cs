using Content.City;
using Content.Gameplay.Vehicles;
using Engine;
using Platform.Minimap;
using Platform.Traffic;

namespace Content.Gameplay;

/// <summary>
/// A level's district. The level objects sit inactive in the scene; when the level run activates
/// one, this builds its city (so a run builds only the district it plays) with the chase rules'
/// triggers and people, hands its roads and signals to the traffic spawner and the minimap
/// route, and puts its sky and light on the scene. Others find the district being played
/// through <see cref="Current"/>.
/// </summary>
public sealed class DistrictStage : Component
{
    public static DistrictStage? Current { get; private set; }

    public int level;
    /// <summary>How many traffic cars keep the player company in this district.</summary>
    public int trafficCars = 14;
    /// <summary>
    /// Spare traffic cars for replacing those the robbers destroy, made while the level starts so
    /// the chase makes none: a minute's chase destroys up to six on the busiest levels. Shared
    /// among the car looks, the rare ones rounded up to two each: about eleven cars.
    /// </summary>
    public const int SpareTrafficCars = 8;
    public DirectionalLight? sun;
    public Camera?[] cameras = Array.Empty<Camera?>();
    public TrafficSpawner? traffic;
    public MinimapRoute? route;
    /// <summary>The minimap's picture of the still city, painted for this district while it is played.</summary>
    public MinimapBackdrop? minimapBackdrop;
    /// <summary>How far past the district's walls the minimap's picture reaches: the map's corner seen from the wall.</summary>
    public const float MinimapReach = 160f;
    /// <summary>The level's robbers' car, which traffic keeps its distance to.</summary>
    public SceneObject? robbers;

    public CityLayout? Layout { get; private set; }
    public CityScene? City { get; private set; }
    public CityLook Look { get; private set; } = CityLook.Day;

    static DistrictStage()
    {
        EngineRuntime.RegisterStaticReset(() => Current = null);
    }

    protected override void OnDestroy() { if (Current == this) Current = null; } // a left level must not stay reachable

    public static CityLook LookFor(LevelWeather weather) => weather switch
    {
        LevelWeather.Dusk => CityLook.Dusk,
        LevelWeather.Rain => CityLook.Rain,
        _ => CityLook.Day,
    };

    protected override void Awake()
    {
        var design = LevelDesigns.ForLevel(level);
        Layout = DistrictLayouts.For(level);
        Look = LookFor(design.Weather);
        City = CityBuilder.Build(Layout, Look, Transform);
        ChaseProps.Attach(City, Transform, design.City.Seed);
        if (traffic != null)
        {
            traffic.Graph = City.Graph;
            traffic.Signals = City.Signals;
            traffic.Seed = ChaseVariation.For(design.City.Seed);
            traffic.Settings = new TrafficSpawnSettings
            {
                MinCars = Math.Max(0, trafficCars - 4),
                MaxCars = trafficCars + 4,
                TargetCars = trafficCars,
                MaxSpawnsPerPlan = 3,
            };
            traffic.CarFactory = TrafficCars.Create;
            traffic.CarLook = TrafficCars.Look;
            traffic.SpareCars = SpareTrafficCars;
            traffic.FarDriveDistance = 110f;
            if (robbers != null) traffic.Obstacles.Add(robbers.Transform);
        }
        if (route != null) route.Graph = City.Graph;
    }

    protected override void OnEnable()
    {
        Current = this;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Look.Fog;
        RenderSettings.FogStartDistance = Look.FogStart;
        RenderSettings.FogEndDistance = Look.FogEnd;
        if (sun != null)
        {
            sun.Color = Look.Sun;
            sun.Intensity = Look.SunIntensity;
            sun.AmbientColor = Look.Ambient;
            sun.Transform.EulerAngles = new System.Numerics.Vector3(Look.SunAngles.X, Look.SunAngles.Y, 0);
        }
        foreach (var camera in cameras)
        {
            if (camera == null) continue;
            camera.BackgroundColor = Look.Fog;
            camera.FarClip = Look.ViewDistance;
        }
        if (minimapBackdrop.IsAlive() && Layout != null)
        {
            var area = Layout.Bounds.Inflate(MinimapReach);
            minimapBackdrop!.Show(new System.Numerics.Vector2(area.MinX, area.MinZ), new System.Numerics.Vector2(area.MaxX, area.MaxZ));
        }
    }

    protected override void OnDisable()
    {
        if (minimapBackdrop.IsAlive()) minimapBackdrop!.Hide();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
