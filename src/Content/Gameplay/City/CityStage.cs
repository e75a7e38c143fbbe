using Content.City;
using Engine;
using Platform.Traffic;

namespace Content.Gameplay.City;

/// <summary>
/// Builds a whole district under one object: ground and water, roads and bridges, buildings,
/// streets, signals, hazards and the minimap's map. This stands in for the city mesh builder
/// until the drive layer ships one; everything it makes is plain scene objects and colliders.
/// </summary>
public static class CityStage
{
    public static SceneObject Build(CityLayout city, StageLook look, TrafficSignalController signals, Transform parent, int seed)
    {
        var root = new SceneObject("District " + city.Spec.Name, parent);
        GroundBuilder.Build(city, look, root.Transform);
        RoadBuilder.Build(city, look, root.Transform);
        BuildingBuilder.Build(city, look, root.Transform);
        StreetBuilder.Build(city, look, root.Transform);
        SignalBuilder.Build(city, signals, root.Transform);
        HazardBuilder.Build(city, root.Transform, seed);
        MinimapMapBuilder.Build(city, root.Transform);
        return root;
    }
}
