using System.Numerics;
using Engine;
using Platform.Traffic;

namespace Content.City;

/// <summary>
/// Builds a district's scene from its <see cref="CityLayout"/>: ground cut round the water,
/// roads with markings and crossings, sidewalks, buildings with lit windows, parks and trees,
/// street lights, signals, water with quay walls and "Water" triggers, bridges and ramps, with
/// static colliders for what cars can hit. The geometry is batched into 200 m tiles, a few
/// meshes each, so a district is a few dozen draw calls.
/// </summary>
public static class CityBuilder
{
    public const float TileSize = 200f;

    public static CityScene Build(CityLayout layout, CityLook? look = null, Transform? parent = null)
    {
        var l = look ?? CityLook.Day;
        var root = new SceneObject($"City {layout.Spec.Name}", parent);
        var visuals = new SceneObject("Meshes", root.Transform);
        var statics = new SceneObject("Colliders", root.Transform);
        var triggers = new SceneObject("Triggers", root.Transform);
        var materials = new CityMaterials(l, layout.Spec.Palette);
        var tiles = new CityTiles(TileSize);

        GroundBuilder.Build(layout, tiles, statics.Transform);
        RoadMeshes.Build(layout, tiles);
        RoadColliders.Sidewalks(layout, statics.Transform);
        BuildingMeshes.Build(layout, tiles, statics.Transform);
        StreetProps.Parks(layout, tiles, statics.Transform);
        StreetProps.Lights(layout, tiles);
        StreetProps.Ramps(layout, tiles, statics.Transform);
        StreetProps.ForceZoneMarks(layout, tiles);
        var water = WaterBuilder.Build(layout, tiles, triggers.Transform);
        BridgeBuilder.Build(layout, tiles, statics.Transform);
        var controller = new TrafficSignalController(layout.Graph, layout.SignalNodeIds);
        var (lamps, signalTriggers) = SignalHeads.Build(layout, tiles, triggers.Transform, controller, materials);
        var zones = ForceZoneTriggers(layout, triggers.Transform);

        int renderers = tiles.Build(visuals.Transform, materials) + 1;
        int colliders = statics.Transform.ChildCount;
        return new CityScene(layout, root, controller, lamps, water, signalTriggers, zones, renderers, colliders);
    }

    private static List<SceneObject> ForceZoneTriggers(CityLayout layout, Transform parent)
    {
        var result = new List<SceneObject>();
        for (int i = 0; i < layout.ForceZones.Count; i++)
        {
            var z = layout.ForceZones[i];
            var obj = new SceneObject($"Force Zone {i}", parent);
            obj.Transform.SetPositionAndRotation(z.Center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, z.Yaw * MathF.PI / 180f));
            obj.AddComponent<BoxCollider>(b => { b.Size = z.Size; b.IsTrigger = true; });
            result.Add(obj);
        }
        return result;
    }
}
