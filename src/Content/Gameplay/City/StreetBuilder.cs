/*
 * Builds the street furniture in three passes: sidewalks with kerbs, parks with trees, then street
 * lights. A pass merges its shapes into ChunkedGeometry, choosing the chunk by position, and emits
 * them under one root after its loop. Colours go into the vertices, so differently coloured parts
 * can share a material; lamps are kept apart from their poles because their material depends on
 * whether the lights are on.
 */
using System.Numerics;
using Content.City;
using Engine;

namespace Content.Gameplay.City;

/// <summary>Sidewalks with their kerbs, parks with lawns and trees, and the street lights (glowing when the lights are on).</summary>
public static class StreetBuilder
{
    public static void Build(CityLayout city, StageLook look, Transform parent)
    {
        var root = new SceneObject("Streets", parent);
        var walks = new ChunkedGeometry();
        var pavement = Color.FromHex("#B9B6AE") * (look.Weather == LevelWeather.Daylight ? Color.White : new Color(0.8f, 0.8f, 0.82f));
        var kerb = Color.FromHex("#D7D4CC");
        foreach (var w in city.Sidewalks)
        {
            var line = new Platform.Roads.Polyline(w.Points);
            if (line.Length < 0.5f) continue;
            var up = new Vector3(0, w.KerbHeight, 0);
            var left = line.Offset(-w.Width / 2).Points;
            var right = line.Offset(w.Width / 2).Points;
            // The whole walk goes into the chunk at its midpoint, however far its ends reach.
            var sink = walks.At(line.PointAt(line.Length / 2));
            sink.Ribbon(left, right, pavement, w.KerbHeight);
            // Runs over segments, so it stops one point early. The right side is read with the
            // left side's indices and needs at least as many points.
            for (int k = 0; k + 1 < left.Count; k++)
            {
                var l0 = left[k] with { Y = 0 }; var l1 = left[k + 1] with { Y = 0 };
                var r0 = right[k] with { Y = 0 }; var r1 = right[k + 1] with { Y = 0 };
                // Negating the segment's right gives the left kerb's outward side; the right kerb
                // faces the opposite way. Quad orders its corners to match the normal.
                var outL = -Platform.Roads.Polyline.RightOf(l1 - l0);
                sink.Quad(l0, l1, l1 + up, l0 + up, outL, kerb);
                sink.Quad(r1, r0, r0 + up, r1 + up, -outL, kerb);
            }
        }
        walks.Emit(root.Transform, "Sidewalk", new Material("sidewalks", Color.White) { MainTexture = StageTextures.Asphalt });

        var green = new ChunkedGeometry();
        var lawn = look.Weather == LevelWeather.Daylight ? Color.FromHex("#6FA24F") : Color.FromHex("#4F7A3C");
        var trunk = Color.FromHex("#6B4A32");
        var crownMesh = Mesh.Sphere(1f, 8, 6);
        var trunkMesh = Mesh.Cylinder(0.5f, 1f, 6);
        foreach (var park in city.Parks)
        {
            var a = park.Area;
            green.At(a.Center).Quad(new(a.MinX, 0.02f, a.MinZ), new(a.MaxX, 0.02f, a.MinZ), new(a.MaxX, 0.02f, a.MaxZ), new(a.MinX, 0.02f, a.MaxZ), Vector3.UnitY, lawn);
            foreach (var tree in park.Trees)
            {
                var sink = green.At(tree.Position);
                // A tree 5 high with a crown radius of 1.5 gets a trunk of 2 and a crown centred
                // at 2 + 1.2 = 3.2.
                float trunkH = tree.Height * 0.4f;
                sink.Mesh(trunkMesh, tree.Position + new Vector3(0, trunkH / 2, 0), Quaternion.Identity, new Vector3(0.5f, trunkH, 0.5f), trunk);
                // The shade comes from the position, so a tree keeps it in every build: X 10, Z 20
                // gives 3.7 + 2.2 = 5.9, hence 0.9 of the way to the lighter green.
                var leaf = Color.Lerp(Color.FromHex("#3E7A36"), Color.FromHex("#5E9E3F"), (tree.Position.X * 0.37f + tree.Position.Z * 0.11f) % 1f);
                sink.Mesh(crownMesh, tree.Position + new Vector3(0, trunkH + tree.CrownRadius * 0.8f, 0), Quaternion.Identity, new Vector3(tree.CrownRadius), leaf);
            }
        }
        green.Emit(root.Transform, "Park", new Material("parks", Color.White));

        var poles = new ChunkedGeometry();
        var lamps = new ChunkedGeometry();
        var poleColor = Color.FromHex("#3C4047");
        var box = Mesh.Box(1f);
        foreach (var light in city.StreetLights)
        {
            var p = light.Position;
            var sink = poles.At(p);
            sink.Mesh(box, p + new Vector3(0, light.Height / 2, 0), Quaternion.Identity, new Vector3(0.18f, light.Height, 0.18f), poleColor);
            var arm = p + light.Facing * 0.9f + new Vector3(0, light.Height, 0);
            // Centred halfway to the lamp, 0.45 out for a unit facing, the 1.8 long bar runs from
            // 0.45 behind the post to 1.35 in front, past the lamp's outer end at 1.25.
            sink.Mesh(box, (p + new Vector3(0, light.Height, 0) + arm) / 2, StageObjects.Along(light.Facing), new Vector3(0.12f, 0.12f, 1.8f), poleColor);
            lamps.At(p).Mesh(box, arm - new Vector3(0, 0.1f, 0), StageObjects.Along(light.Facing), new Vector3(0.45f, 0.16f, 0.7f), Color.White);
        }
        poles.Emit(root.Transform, "Light Poles", new Material("light poles", Color.White));
        // Lit lamps emit light colour and ignore fog, so distance doesn't fade them; unlit ones
        // are plain and fade like the poles.
        var lampMaterial = look.LightsOn
            ? new Material("street lamps", new Color(1f, 0.92f, 0.7f)) { Emission = new Color(1f, 0.85f, 0.55f), ReceivesFog = false }
            : new Material("street lamps", new Color(0.85f, 0.86f, 0.82f));
        lamps.Emit(root.Transform, "Lamps", lampMaterial);
    }
}
