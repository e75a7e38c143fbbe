using System.Numerics;
using Platform.Roads;

namespace Platform.Tests.Roads;

/// <summary>Small road networks for tests.</summary>
internal static class RoadFixtures
{
    /// <summary>A grid of nodes <paramref name="spacing"/> apart, node (i, j) at x = i·spacing, z = j·spacing, id = j·cols + i.</summary>
    public static RoadGraph Grid(int cols, int rows, float spacing = 100f, RoadEdgeOptions? options = null)
    {
        var g = new RoadGraph();
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
            g.AddNode(new Vector3(i * spacing, 0, j * spacing));
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
        {
            int id = j * cols + i;
            if (i + 1 < cols) g.AddEdge(id, id + 1, options);
            if (j + 1 < rows) g.AddEdge(id, id + cols, options);
        }
        return g;
    }

    /// <summary>
    /// A connected random network: a jittered grid with some segments dropped (never disconnecting
    /// it), some curved, and a few dead-end spurs.
    /// </summary>
    public static RoadGraph RandomNetwork(int seed, int cols = 5, int rows = 4)
    {
        var rnd = new Random(seed);
        var g = new RoadGraph();
        var pos = new Vector3[cols * rows];
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
            pos[j * cols + i] = new Vector3(i * 80 + rnd.Next(-15, 16), 0, j * 80 + rnd.Next(-15, 16));
        foreach (var p in pos) g.AddNode(p);

        // Candidate segments; keep a spanning tree first so that the result stays connected.
        var candidates = new List<(int A, int B)>();
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
        {
            int id = j * cols + i;
            if (i + 1 < cols) candidates.Add((id, id + 1));
            if (j + 1 < rows) candidates.Add((id, id + cols));
        }
        candidates = candidates.OrderBy(_ => rnd.Next()).ToList();
        var parent = Enumerable.Range(0, pos.Length).ToArray();
        int Find(int x) => parent[x] == x ? x : parent[x] = Find(parent[x]);
        foreach (var (a, b) in candidates)
        {
            bool joins = Find(a) != Find(b);
            if (joins) parent[Find(a)] = Find(b);
            if (!joins && rnd.NextDouble() < 0.3) continue; // a missing segment
            var options = RoadEdgeOptions.Street;
            if (rnd.NextDouble() < 0.25)
            {
                var mid = (pos[a] + pos[b]) * 0.5f;
                var side = Vector3.Normalize(new Vector3(pos[b].Z - pos[a].Z, 0, pos[a].X - pos[b].X));
                options = options with { Via = new[] { mid + side * rnd.Next(8, 20) } };
            }
            if (rnd.NextDouble() < 0.2) options = options with { LanesForward = 2, LanesBackward = 2, Width = 13 };
            g.AddEdge(a, b, options);
        }
        for (int k = 0; k < 2; k++)
        {
            int at = rnd.Next(pos.Length);
            int spur = g.AddNode(pos[at] + new Vector3(rnd.Next(20, 35), 0, rnd.Next(20, 35)));
            g.AddEdge(at, spur);
        }
        return g;
    }

    /// <summary>A random point somewhere over the network's area (maybe off the roads).</summary>
    public static Vector3 RandomPoint(Random rnd, RoadGraph g)
    {
        float minX = g.Nodes.Min(n => n.Position.X) - 20, maxX = g.Nodes.Max(n => n.Position.X) + 20;
        float minZ = g.Nodes.Min(n => n.Position.Z) - 20, maxZ = g.Nodes.Max(n => n.Position.Z) + 20;
        return new Vector3(minX + (float)rnd.NextDouble() * (maxX - minX), 0, minZ + (float)rnd.NextDouble() * (maxZ - minZ));
    }
}
