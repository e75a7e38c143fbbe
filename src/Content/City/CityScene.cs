using Engine;
using Platform.Roads;
using Platform.Traffic;

namespace Content.City;

/// <summary>
/// A built district: its objects and the parts that levels and drivers need — the road graph,
/// the signals, the triggers of the chase rules (water, signals, force zones) and the start poses.
/// </summary>
public sealed class CityScene
{
    internal CityScene(CityLayout layout, SceneObject root, TrafficSignalController signals, SignalLamps lamps,
        IReadOnlyList<SceneObject> waterTriggers, IReadOnlyList<SceneObject> signalTriggers, IReadOnlyList<SceneObject> forceZones,
        int renderers, int colliders)
    {
        Layout = layout;
        Root = root;
        Signals = signals;
        Lamps = lamps;
        WaterTriggers = waterTriggers;
        SignalTriggers = signalTriggers;
        ForceZoneTriggers = forceZones;
        RendererCount = renderers;
        ColliderCount = colliders;
    }

    public CityLayout Layout { get; }
    public RoadGraph Graph => Layout.Graph;
    public SceneObject Root { get; }
    /// <summary>The junction signals; <see cref="Lamps"/> runs them every frame.</summary>
    public TrafficSignalController Signals { get; }
    public SignalLamps Lamps { get; }
    /// <summary>Trigger boxes tagged "Water", one per water volume.</summary>
    public IReadOnlyList<SceneObject> WaterTriggers { get; }
    /// <summary>Trigger boxes over the signal junctions, in the order of <see cref="CityLayout.Signals"/>.</summary>
    public IReadOnlyList<SceneObject> SignalTriggers { get; }
    /// <summary>Trigger boxes of the force zones, in the order of <see cref="CityLayout.ForceZones"/>.</summary>
    public IReadOnlyList<SceneObject> ForceZoneTriggers { get; }
    public SpawnPose PlayerStart => Layout.PlayerStart;
    public SpawnPose RobberStart => Layout.RobberStart;
    /// <summary>Mesh renderers of the district (its draw calls before culling).</summary>
    public int RendererCount { get; }
    public int ColliderCount { get; }
}
