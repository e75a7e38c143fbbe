/*
 * Turns the layout's parks, street lights, ramps and force zones into coloured geometry. The
 * public methods don't depend on one another: they loop over their own list in the layout, ask the
 * tiles for the writer at an item's position, and add shapes there. Only trees and ramps also get
 * colliders, simpler than what is drawn, so a change to a drawn shape must be matched by hand in
 * its collider.
 */
using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>Parks and trees, street lights, jump ramps and the painted force zones.</summary>
internal static class StreetProps
{
    private static readonly Color Lawn = new(0.38f, 0.56f, 0.27f);
    private static readonly Color Path = new(0.76f, 0.7f, 0.58f);
    private static readonly Color Trunk = new(0.4f, 0.28f, 0.18f);
    private static readonly Color Post = new(0.24f, 0.26f, 0.29f);
    private static readonly Color[] Leaves =
    {
        new(0.24f, 0.47f, 0.2f), new(0.3f, 0.52f, 0.22f), new(0.2f, 0.41f, 0.24f), new(0.36f, 0.55f, 0.2f),
    };

    public static void Parks(CityLayout layout, CityTiles tiles, Transform colliders)
    {
        foreach (var park in layout.Parks)
        {
            var a = park.Area;
            var w = tiles.At(CityLayer.Solid, a.Center, CityPass.Roads);
            // The lawn is raised 0.03 and the footpath 0.05, so the path lies 2 cm above the grass
            // instead of flickering in the same plane.
            w.Polygon(a.Corners().Select(p => p + new Vector3(0, 0.03f, 0)).ToList(), Lawn);
            // A footpath across the long side.
            var c = a.Center + new Vector3(0, 0.05f, 0);
            // The 2.4 m wide path runs the full length of the longer dimension; a square park gets
            // it along X.
            if (a.Width >= a.Depth)
                w.Polygon(new RectXZ(a.MinX, c.Z - 1.2f, a.MaxX, c.Z + 1.2f).Corners().Select(p => p + new Vector3(0, 0.05f, 0)).ToList(), Path);
            else
                w.Polygon(new RectXZ(c.X - 1.2f, a.MinZ, c.X + 1.2f, a.MaxZ).Corners().Select(p => p + new Vector3(0, 0.05f, 0)).ToList(), Path);
            foreach (var tree in park.Trees) Tree(tiles, colliders, tree);
        }
    }

    private static void Tree(CityTiles tiles, Transform colliders, Tree tree)
    {
        var w = tiles.At(CityLayer.Solid, tree.Position);
        // Short trees keep a 1.5 m trunk: a height of 3 would give only 1.26. The cylinder is
        // drawn 0.3 longer so that its top is hidden in the crown.
        float trunk = MathF.Max(1.5f, tree.Height * 0.42f);
        w.Cylinder(tree.Position, 0.18f, trunk + 0.3f, 5, Trunk);
        // Hashing the position gives a tree its leaf colour without drawing from a random source.
        // The unsigned value keeps the index from going negative.
        uint h = (uint)(tree.Position.X * 73.1f) ^ (uint)(tree.Position.Z * 37.7f);
        var leaf = Leaves[h % Leaves.Length];
        float r = tree.CrownRadius;
        var crown = tree.Position + new Vector3(0, trunk + r * 0.75f, 0);
        w.Ball(crown, new Vector3(r, MathF.Max(r * 0.9f, (tree.Height - trunk) * 0.55f), r), leaf, leaf * new Color(0.8f, 0.8f, 0.8f));
        var obj = new SceneObject("Tree", colliders);
        // The 3 m box is centred 1.5 m up, so it stands on the tree's base; the crown has no
        // collider.
        obj.Transform.Position = tree.Position + new Vector3(0, 1.5f, 0);
        obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 3f, 0.5f));
    }

    public static void Lights(CityLayout layout, CityTiles tiles)
    {
        foreach (var light in layout.StreetLights)
        {
            var w = tiles.At(CityLayer.Solid, light.Position);
            var p = light.Position;
            float h = light.Height;
            w.Cylinder(p, 0.12f, h, 6, Post);
            var f = new Vector3(light.Facing.X, 0, light.Facing.Z);
            // Normalizing a zero vector would give NaN, so a light with no horizontal facing
            // points along +X.
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitX;
            // This yaw turns local +Z onto f, which is why the arm and head have their long side
            // in Z.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
            w.Box(p + new Vector3(0, h - 0.05f, 0) + f * 0.8f, new Vector3(0.12f, 0.12f, 1.7f), rot, Post);
            var head = p + new Vector3(0, h - 0.2f, 0) + f * 1.6f;
            w.Box(head + new Vector3(0, 0.08f, 0), new Vector3(0.42f, 0.12f, 0.7f), rot, Post);
            tiles.At(CityLayer.Glow, light.Position).Box(head - new Vector3(0, 0.03f, 0), new Vector3(0.34f, 0.08f, 0.6f), rot, Color.White, bottom: true);
        }
    }

    private static readonly Color RampTop = new(0.95f, 0.74f, 0.12f);
    private static readonly Color RampStripe = new(0.12f, 0.12f, 0.13f);
    private static readonly Color RampSide = new(0.45f, 0.45f, 0.47f);

    public static void Ramps(CityLayout layout, CityTiles tiles, Transform colliders)
    {
        foreach (var ramp in layout.Ramps)
        {
            // Forward needs a horizontal part, since it is normalized with no fallback.
            var f = Vector3.Normalize(new Vector3(ramp.Forward.X, 0, ramp.Forward.Z));
            var r = new Vector3(f.Z, 0, -f.X);
            float hl = ramp.Length / 2, hw = ramp.Width / 2;
            var p = ramp.Position;
            var lift = new Vector3(0, 0.04f, 0);
            // Position is the middle of the footprint: b is the low rear edge, t the high front
            // edge, g the ground below t.
            var b0 = p - f * hl - r * hw + lift; var b1 = p - f * hl + r * hw + lift;
            var t0 = p + f * hl - r * hw + new Vector3(0, ramp.Height, 0);
            var t1 = p + f * hl + r * hw + new Vector3(0, ramp.Height, 0);
            var g0 = p + f * hl - r * hw; var g1 = p + f * hl + r * hw;
            var w = tiles.At(CityLayer.Solid, p);
            var slope = Vector3.Normalize(Vector3.Cross(t0 - b0, r) * -1);
            // The normal must point up. With f along +Z, length L and rise H, the product above
            // points along (0, -L, H) and is flipped to (0, L, -H).
            if (slope.Y < 0) slope = -slope;
            w.Quad(b0, b1, t1, t0, slope, RampTop);
            for (int k = 1; k <= 3; k++)
            {
                // Dark chevron bands across the slope.
                float s0 = k / 4f - 0.05f, s1 = k / 4f + 0.05f;
                // Lifted 1 cm along the normal to stay clear of the ramp's surface. For k = 1 the
                // band covers 0.20 to 0.30 of the slope.
                var a0 = Vector3.Lerp(b0, t0, s0) + slope * 0.01f; var a1 = Vector3.Lerp(b1, t1, s0) + slope * 0.01f;
                var c1 = Vector3.Lerp(b1, t1, s1) + slope * 0.01f; var c0 = Vector3.Lerp(b0, t0, s1) + slope * 0.01f;
                w.Quad(a0, a1, c1, c0, slope, RampStripe);
            }
            w.Triangle(b0, t0, g0, -r, RampSide);
            w.Triangle(b1, t1, g1, r, RampSide);
            w.Quad(g0, g1, t1, t0, f, RampSide);

            float angle = MathF.Atan2(ramp.Height, ramp.Length);
            // The right-hand factor applies first: pitch about X raises the +Z end, then yaw turns
            // that end towards f.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            const float thick = 0.6f;
            // Sinking the box by half its thickness along its own normal puts its top face, not
            // its middle, on the slope. Its length is the hypotenuse: length 4 and height 3 give
            // 5.
            var centre = p + new Vector3(0, ramp.Height / 2, 0) - up * (thick / 2);
            var size = new Vector3(ramp.Width, thick, MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height));
            BridgeBuilder.Solid(colliders, "Ramp", centre, size, rot);
        }
    }

    private static readonly Color ZoneArrow = new(0.25f, 0.85f, 0.95f);

    /// <summary>Chevrons on the road where a force zone pushes, pointing the way it pushes.</summary>
    public static void ForceZoneMarks(CityLayout layout, CityTiles tiles)
    {
        foreach (var zone in layout.ForceZones)
        {
            var f = new Vector3(zone.PushDirection.X, 0, zone.PushDirection.Z);
            // A zone with no horizontal push has no direction to show and gets no marks.
            if (f.LengthSquared() < 1e-6f) continue;
            f = Vector3.Normalize(f);
            var r = new Vector3(f.Z, 0, -f.X);
            var w = tiles.At(CityLayer.Solid, zone.Center, CityPass.Markings);
            // The height ignores the zone's own Y and sits 1 cm above the marking level.
            var ground = new Vector3(zone.Center.X, RoadMeshes.MarkingLift + 0.01f, zone.Center.Z);
            float half = MathF.Min(zone.Size.X, zone.Size.Z) * 0.35f;
            for (int k = -1; k <= 1; k++)
            {
                // Tips fall at -0.8, 0.8 and 2.4 m from the centre along the push, whatever the
                // zone's size; only the width scales with it.
                var tip = ground + f * (k * 1.6f + 0.8f);
                var back = ground + f * (k * 1.6f - 0.4f);
                var l = back - r * half; var rr = back + r * half;
                var inner = tip - f * 0.6f;
                w.Quad(l, l + f * 0.5f, tip, inner, Vector3.UnitY, ZoneArrow);
                // The corners run in the reverse order of the left arm's, so the mirrored quad
                // keeps the same winding.
                w.Quad(rr, inner, tip, rr + f * 0.5f, Vector3.UnitY, ZoneArrow);
            }
        }
    }
}
