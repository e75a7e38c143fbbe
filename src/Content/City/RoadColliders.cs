using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>
/// Static colliders of the raised sidewalks, one box per straight run (the road itself is the
/// ground). Every static collider costs each physics query a little, so runs are as long as they
/// can be.
/// </summary>
internal static class RoadColliders
{
    public static void Sidewalks(CityLayout layout, Transform parent)
    {
        foreach (var walk in layout.Sidewalks)
        {
            var pts = walk.Points;
            foreach (var (first, last) in StraightRuns.Of(pts, 4f))
            {
                var a = pts[first];
                var b = pts[last];
                var d = b - a;
                float len = d.Length();
                if (len < 0.3f) continue;
                float yaw = MathF.Atan2(d.X, d.Z);
                float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
                var up = Vector3.Transform(Vector3.UnitY, rot);
                const float depth = 0.6f;
                var centre = (a + b) * 0.5f + up * (walk.KerbHeight - depth / 2);
                BridgeBuilder.Solid(parent, "Sidewalk", centre, new Vector3(walk.Width, depth, len + 0.05f), rot);
            }
        }
    }
}
