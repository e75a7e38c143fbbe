using System.Numerics;

namespace Content.City;

/// <summary>Breaks the plain grid: a diagonal avenue cut across the blocks, and one street bent into a curve.</summary>
internal static class AvenueShaping
{
    private const float SnapDistance = 16f;

    /// <summary>
    /// Adds a straight avenue from node <paramref name="from"/> to node <paramref name="to"/>,
    /// joining every street it crosses (at an existing junction when it passes close to one).
    /// </summary>
    public static void AddDiagonal(RoadSketch sketch, int from, int to)
    {
        var a = sketch.Nodes[from].Position;
        var b = sketch.Nodes[to].Position;
        var stops = new List<(float T, int Node)> { (0, from), (1, to) };
        foreach (int e in sketch.AliveEdges().ToList())
        {
            var edge = sketch.Edges[e];
            if (edge.A == from || edge.B == from || edge.A == to || edge.B == to) continue;
            var p = sketch.Nodes[edge.A].Position;
            var q = sketch.Nodes[edge.B].Position;
            if (!CityGeometry.TryIntersect(a, b, p, q, out float t, out float u)) continue;
            var at = Vector3.Lerp(p, q, u);
            int node;
            if (Vector3.Distance(at, p) < SnapDistance) node = edge.A;
            else if (Vector3.Distance(at, q) < SnapDistance) node = edge.B;
            else node = sketch.Split(e, at);
            stops.Add((t, node));
        }
        stops.Sort((x, y) => x.T.CompareTo(y.T));

        int prev = from;
        for (int k = 1; k < stops.Count; k++)
        {
            int n = stops[k].Node;
            if (n == prev) continue;
            bool last = k == stops.Count - 1;
            if (!last && Vector3.Distance(sketch.Nodes[n].Position, sketch.Nodes[prev].Position) < SnapDistance) continue;
            int existing = sketch.Nodes[prev].Edges.FirstOrDefault(x => sketch.Edges[x].OtherEnd(prev) == n, -1);
            if (existing >= 0)
            {
                sketch.Edges[existing].Class = RoadClass.Avenue;
                sketch.Edges[existing].Protected = true;
            }
            else sketch.AddEdge(prev, n, RoadClass.Avenue, isProtected: true);
            prev = n;
        }
    }

    /// <summary>
    /// Bends the street along row <paramref name="row"/> into a gentle arc that is level
    /// with the grid at both ends; the junctions on it move with it.
    /// </summary>
    public static void CurveRow(RoadSketch sketch, CityGrid grid, int row, float amplitude)
    {
        float z0 = grid.Zs[row];
        float x0 = grid.Xs[0], x1 = grid.Xs[^1];
        float Offset(float x) => amplitude * MathF.Sin(MathF.PI * Math.Clamp((x - x0) / (x1 - x0), 0, 1));

        var rowEdges = sketch.AliveEdges().Where(e =>
        {
            var ed = sketch.Edges[e];
            var p = sketch.Nodes[ed.A].Position;
            var q = sketch.Nodes[ed.B].Position;
            return MathF.Abs(p.Z - z0) < 0.5f && MathF.Abs(q.Z - z0) < 0.5f && MathF.Abs(q.X - p.X) > 1f;
        }).ToList();
        var rowNodes = rowEdges.SelectMany(e => new[] { sketch.Edges[e].A, sketch.Edges[e].B }).Distinct().ToList();
        foreach (int n in rowNodes)
        {
            var p = sketch.Nodes[n].Position;
            sketch.Nodes[n].Position = p with { Z = z0 + Offset(p.X) };
        }
        foreach (int e in rowEdges)
        {
            var ed = sketch.Edges[e];
            float xa = sketch.Nodes[ed.A].Position.X, xb = sketch.Nodes[ed.B].Position.X;
            int steps = Math.Max(1, (int)(MathF.Abs(xb - xa) / 10f));
            ed.Via.Clear();
            for (int s = 1; s < steps; s++)
            {
                float x = xa + (xb - xa) * s / steps;
                ed.Via.Add(new Vector3(x, 0, z0 + Offset(x)));
            }
        }
        grid.CurvedRow = row;
        grid.CurveAmplitude = MathF.Abs(amplitude);
    }
}
