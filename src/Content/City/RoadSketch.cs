using System.Numerics;

namespace Content.City;

/// <summary>
/// The road network while the generator still edits it: nodes and edges can be moved, split and
/// removed. Positions are on the ground (Y = 0) until bridges get their deck heights.
/// </summary>
internal sealed class RoadSketch
{
    public sealed class Node
    {
        public Vector3 Position;
        public bool Alive = true;
        public readonly List<int> Edges = new();
    }

    public sealed class Edge
    {
        public int A, B;
        public RoadClass Class;
        public bool Alive = true;
        public bool IsBridge;
        public float DeckHeight;
        /// <summary>Kept by the street-removal step (ring, avenues, bridges, dead-end streets).</summary>
        public bool Protected;
        /// <summary>Interior points from A to B (curves, bridge decks).</summary>
        public List<Vector3> Via = new();
        public int OtherEnd(int n) => n == A ? B : A;
    }

    public readonly List<Node> Nodes = new();
    public readonly List<Edge> Edges = new();

    public int AddNode(Vector3 p)
    {
        Nodes.Add(new Node { Position = p with { Y = 0 } });
        return Nodes.Count - 1;
    }

    public int AddEdge(int a, int b, RoadClass cls, bool isProtected = false)
    {
        Edges.Add(new Edge { A = a, B = b, Class = cls, Protected = isProtected });
        int id = Edges.Count - 1;
        Nodes[a].Edges.Add(id);
        Nodes[b].Edges.Add(id);
        return id;
    }

    public void RemoveEdge(int e)
    {
        var edge = Edges[e];
        if (!edge.Alive) return;
        edge.Alive = false;
        Nodes[edge.A].Edges.Remove(e);
        Nodes[edge.B].Edges.Remove(e);
    }

    public void RemoveNode(int n)
    {
        foreach (int e in Nodes[n].Edges.ToArray()) RemoveEdge(e);
        Nodes[n].Alive = false;
    }

    public int Degree(int n) => Nodes[n].Edges.Count;

    /// <summary>The points of an edge from A to B, ends included.</summary>
    public List<Vector3> Points(int e)
    {
        var edge = Edges[e];
        var pts = new List<Vector3> { Nodes[edge.A].Position };
        pts.AddRange(edge.Via);
        pts.Add(Nodes[edge.B].Position);
        return pts;
    }

    public IEnumerable<int> AliveEdges()
    {
        for (int i = 0; i < Edges.Count; i++) if (Edges[i].Alive) yield return i;
    }

    /// <summary>Splits an edge at a point along its straight line, returning the new middle node.</summary>
    public int Split(int e, Vector3 at)
    {
        var edge = Edges[e];
        int mid = AddNode(at);
        RemoveEdge(e);
        AddEdge(edge.A, mid, edge.Class, edge.Protected);
        AddEdge(mid, edge.B, edge.Class, edge.Protected);
        return mid;
    }

    /// <summary>Whether removing <paramref name="e"/> keeps its two ends connected.</summary>
    public bool StaysConnectedWithout(int e)
    {
        var edge = Edges[e];
        var seen = new HashSet<int> { edge.A };
        var stack = new Stack<int>();
        stack.Push(edge.A);
        while (stack.Count > 0)
        {
            int n = stack.Pop();
            foreach (int x in Nodes[n].Edges)
            {
                if (x == e) continue;
                int m = Edges[x].OtherEnd(n);
                if (m == edge.B) return true;
                if (seen.Add(m)) stack.Push(m);
            }
        }
        return false;
    }

    /// <summary>Removes everything outside the largest connected piece, and nodes left without roads.</summary>
    public void KeepLargestComponent()
    {
        var label = new int[Nodes.Count];
        Array.Fill(label, -1);
        var sizes = new List<int>();
        for (int s = 0; s < Nodes.Count; s++)
        {
            if (!Nodes[s].Alive || label[s] >= 0 || Nodes[s].Edges.Count == 0) continue;
            int id = sizes.Count;
            int size = 0;
            var stack = new Stack<int>();
            stack.Push(s);
            label[s] = id;
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                size += Nodes[n].Edges.Count;
                foreach (int x in Nodes[n].Edges)
                {
                    int m = Edges[x].OtherEnd(n);
                    if (label[m] < 0) { label[m] = id; stack.Push(m); }
                }
            }
            sizes.Add(size);
        }
        int keep = sizes.Count == 0 ? -1 : sizes.IndexOf(sizes.Max());
        for (int n = 0; n < Nodes.Count; n++)
            if (Nodes[n].Alive && (label[n] != keep || Nodes[n].Edges.Count == 0)) RemoveNode(n);
    }
}
