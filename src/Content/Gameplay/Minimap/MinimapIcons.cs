/*
 * Builds flat, upward-facing marks a little above the parent's origin, on the layer that the
 * screen cameras' mask leaves out. Arrow and Dot fill a GeometrySink with white geometry, and Icon
 * turns it into a child object whose unlit material supplies the colour.
 */
using System.Numerics;
using Content.Gameplay.City;
using Engine;

namespace Content.Gameplay.Minimap;

/// <summary>The marks the minimap shows for a car: an arrow for the player, a ringed dot for the robbers.</summary>
public static class MinimapIcons
{
    public static SceneObject Arrow(Transform parent, Color color, float size = 10f)
    {
        var sink = new GeometrySink();
        var tip = new Vector3(0, 2f, size);
        var left = new Vector3(-size * 0.6f, 2f, -size * 0.6f);
        var right = new Vector3(size * 0.6f, 2f, -size * 0.6f);
        // With size 10 the tip is at z = 10, the tail corners at x = ±6, z = -6 and the notch at z
        // = -2, so the tail is cut in and the heading is easy to read.
        var notch = new Vector3(0, 2f, -size * 0.2f);
        sink.Quad(tip, right, notch, left, Vector3.UnitY, Color.White);
        return Icon(parent, "Minimap Arrow", sink, color);
    }

    public static SceneObject Dot(Transform parent, Color color, float radius = 7f)
    {
        var sink = new GeometrySink();
        sink.Disc(new Vector3(0, 2.2f, 0), radius, Color.White, 18);
        var icon = Icon(parent, "Minimap Dot", sink, color);
        var ring = new GeometrySink();
        // The ring is a larger disc 0.1 below the dot, so from above only its rim shows: radius 7
        // gives 10.15, a rim of 3.15.
        ring.Disc(new Vector3(0, 2.1f, 0), radius * 1.45f, Color.White, 18);
        Icon(icon.Transform, "Minimap Ring", ring, Color.White);
        return icon;
    }

    private static SceneObject Icon(Transform parent, string name, GeometrySink sink, Color color)
    {
        var obj = new SceneObject(name, parent) { Layer = MinimapLayers.Map };
        obj.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = sink.Build(name);
            m.SharedMaterial = new Material(name, color) { Unlit = true, ReceivesFog = false };
        });
        return obj;
    }
}
