using System.Globalization;
using System.Numerics;
using System.Text;
using Content.City;
using Platform.Roads;

namespace Game.Tests.City;

/// <summary>Independent checks of a generated city, by sampling points rather than trusting the generator's geometry.</summary>
internal static class LayoutChecks
{
    /// <summary>Whether a ground point lies on a carriageway, its sidewalks or a junction's paved disc.</summary>
    public static bool OnRoadOrSidewalk(CityLayout city, Vector3 p)
    {
        var g = city.Graph;
        foreach (var e in g.Edges)
            if (e.Centre.Project(p).HorizontalDistance < e.HalfWidth + city.Spec.SidewalkWidth) return true;
        foreach (var n in g.Nodes)
            if (Polyline.HorizontalDistance(n.Position, p) < g.PavedRadius(n.Id)) return true;
        return false;
    }

    /// <summary>Points over a rectangle: a 2 m lattice plus its corners and edge midpoints.</summary>
    public static IEnumerable<Vector3> Sample(RectXZ r)
    {
        for (float z = r.MinZ; z <= r.MaxZ; z += 2f)
        for (float x = r.MinX; x <= r.MaxX; x += 2f)
            yield return new Vector3(x, 0, z);
        foreach (var c in r.Corners()) yield return c;
        yield return new Vector3(r.Center.X, 0, r.MinZ);
        yield return new Vector3(r.Center.X, 0, r.MaxZ);
        yield return new Vector3(r.MinX, 0, r.Center.Z);
        yield return new Vector3(r.MaxX, 0, r.Center.Z);
    }

    /// <summary>Points across a road's carriageway every metre along it.</summary>
    public static IEnumerable<Vector3> SampleCarriageway(RoadEdge e)
    {
        for (float s = 0; s <= e.Length; s += 1f)
        {
            var p = e.Centre.PointAt(s);
            var right = Polyline.RightOf(e.Centre.DirectionAt(s));
            foreach (float k in new[] { -1f, -0.5f, 0f, 0.5f, 1f }) yield return p + right * (k * e.HalfWidth);
        }
    }

    /// <summary>Everything the generator produced, written out exactly, for comparing two runs.</summary>
    public static string Fingerprint(CityLayout c)
    {
        var sb = new StringBuilder();
        void V(Vector3 v) => sb.Append(string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})"));
        foreach (var n in c.Graph.Nodes) { V(n.Position); sb.Append(';'); }
        foreach (var e in c.Graph.Edges)
        {
            sb.Append($"|{e.From}>{e.To} {e.LanesForward}/{e.LanesBackward} {e.Width} {e.SpeedLimit} {e.IsBridge} {e.Elevation}:");
            foreach (var p in e.Centre.Points) V(p);
        }
        foreach (var r in c.Roads) sb.Append(r);
        foreach (var b in c.Bridges) sb.Append(b);
        foreach (var b in c.Buildings) sb.Append(b);
        foreach (var p in c.Parks) { sb.Append(p.Area); foreach (var t in p.Trees) sb.Append(t); }
        foreach (var s in c.Sidewalks) { sb.Append($"{s.EdgeId}{s.Side}{s.Width}"); foreach (var p in s.Points) V(p); }
        foreach (var l in c.StreetLights) sb.Append(l);
        foreach (var s in c.Signals) { sb.Append($"{s.NodeId}{s.TriggerCenter}{s.TriggerSize}"); foreach (var p in s.Poles) sb.Append(p); }
        foreach (var w in c.Water) sb.Append(w);
        foreach (var r in c.Ramps) sb.Append(r);
        foreach (var z in c.ForceZones) sb.Append(z);
        foreach (var p in c.Pedestrians) sb.Append(p);
        sb.Append(c.PlayerStart).Append(c.RobberStart).Append(c.Bounds);
        return sb.ToString();
    }
}
