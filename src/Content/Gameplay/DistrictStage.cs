using Content.City;
using Content.Gameplay.City;
using Engine;
using Platform.Traffic;

namespace Content.Gameplay;

/// <summary>
/// A level's district. The level objects sit inactive in the scene; when the level run activates
/// one, this builds its city (so a run builds only the district it plays), starts its signal
/// cycle and puts its sky and light on the scene. Drivers, traffic and the minimap find the
/// district being played through <see cref="Current"/>.
/// </summary>
public sealed class DistrictStage : Component
{
    public static DistrictStage? Current { get; private set; }

    public int level;
    /// <summary>How many traffic cars keep the player company in this district.</summary>
    public int trafficCars = 14;
    public DirectionalLight? sun;
    public Camera?[] cameras = Array.Empty<Camera?>();

    public CityLayout? Layout { get; private set; }
    public TrafficSignalController? Signals { get; private set; }
    public StageLook? Look { get; private set; }
    public SceneObject? City { get; private set; }

    static DistrictStage()
    {
        EngineRuntime.RegisterStaticReset(() => Current = null);
    }

    protected override void OnDestroy() { if (Current == this) Current = null; } // a left level must not stay reachable

    protected override void Awake()
    {
        var design = LevelDesigns.ForLevel(level);
        Layout = DistrictLayouts.For(level);
        Look = LookOf(design, Layout);
        Signals = new TrafficSignalController(Layout.Graph, Layout.SignalNodeIds);
        City = CityStage.Build(Layout, Look, Signals, Transform, design.City.Seed);
    }

    public static StageLook LookOf(LevelDesign design, CityLayout layout) =>
        StageLook.For(design.Weather, new CityLevelLookHint(layout.Spec.Theme == DistrictTheme.Suburb));

    protected override void OnEnable()
    {
        Current = this;
        if (Look == null) return;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Look.Fog;
        RenderSettings.FogStartDistance = Look.FogStart;
        RenderSettings.FogEndDistance = Look.FogEnd;
        if (sun != null)
        {
            sun.Color = Look.Sun;
            sun.Intensity = Look.SunIntensity;
            sun.AmbientColor = Look.Ambient;
            sun.Transform.EulerAngles = new System.Numerics.Vector3(Look.SunPitch, Look.SunYaw, 0);
        }
        foreach (var camera in cameras)
            if (camera != null) camera.BackgroundColor = Look.Sky;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
