using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>
/// Rivers and harbour basins: the water surface, stone quay walls down from the ground where the
/// water meets land, a trigger volume tagged "Water" in each box, and a bed under it so a car that
/// drives in comes to rest instead of falling for ever.
/// </summary>
internal static class WaterBuilder
{
    public const string WaterTag = "Water";
    public static readonly Color Surface = new(0.16f, 0.38f, 0.52f);
    private static readonly Color Quay = new(0.5f, 0.48f, 0.45f);

    public static List<SceneObject> Build(CityLayout layout, CityTiles tiles, Transform parent)
    {
        var triggers = new List<SceneObject>();
        var quads = layout.Water.Select(w => w.Corners()).ToList();
        for (int i = 0; i < layout.Water.Count; i++)
        {
            var water = layout.Water[i];
            var q = quads[i];
            var y = new Vector3(0, water.SurfaceY, 0);
            tiles.At(CityLayer.Solid, water.Center, CityPass.Ground).Polygon(q.Select(p => p + y).ToList(), Surface);
            QuayWalls(tiles, q, i, quads, water);

            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, water.Yaw * MathF.PI / 180f);
            var trigger = new SceneObject("Water", parent) { Tag = WaterTag };
            trigger.Transform.SetPositionAndRotation(water.TriggerCenter, yaw);
            trigger.AddComponent<BoxCollider>(b => { b.Size = water.TriggerSize; b.IsTrigger = true; });
            triggers.Add(trigger);

            var bed = new SceneObject("Water Bed", parent);
            bed.Transform.SetPositionAndRotation(new Vector3(water.Center.X, water.SurfaceY - water.Depth - 0.5f, water.Center.Z), yaw);
            bed.AddComponent<BoxCollider>(b => b.Size = new Vector3(water.SizeX, 1f, water.SizeZ));
        }
        return triggers;
    }

    /// <summary>Walls along each edge of a water box, except the stretches inside another water box.</summary>
    private static void QuayWalls(CityTiles tiles, Vector3[] q, int self, List<Vector3[]> all, WaterVolume water)
    {
        var centre = water.Center;
        float bottom = water.SurfaceY - 0.6f;
        for (int e = 0; e < 4; e++)
        {
            var a = q[e];
            var b = q[(e + 1) % 4];
            float len = Vector3.Distance(a, b);
            int steps = Math.Max(1, (int)MathF.Ceiling(len / 4f));
            var inward = centre - (a + b) * 0.5f;
            inward.Y = 0;
            inward = Vector3.Normalize(inward);
            for (int s = 0; s < steps; s++)
            {
                var p0 = Vector3.Lerp(a, b, s / (float)steps);
                var p1 = Vector3.Lerp(a, b, (s + 1) / (float)steps);
                var mid = (p0 + p1) * 0.5f - inward * 0.3f;
                bool wet = false;
                for (int o = 0; o < all.Count && !wet; o++)
                    if (o != self && CityGeometry.PointInQuad(mid, all[o])) wet = true;
                if (wet) continue;
                var w = tiles.At(CityLayer.Solid, p0);
                w.Quad(p0 with { Y = bottom }, p1 with { Y = bottom }, p1 with { Y = 0 }, p0 with { Y = 0 }, inward, Quay);
                // A light coping stone along the top edge.
                var out_ = -inward * 0.5f;
                w.Quad(p0 with { Y = 0.05f }, p1 with { Y = 0.05f }, p1 with { Y = 0.05f } + out_, p0 with { Y = 0.05f } + out_, Vector3.UnitY, new Color(0.74f, 0.72f, 0.68f));
            }
        }
    }
}
