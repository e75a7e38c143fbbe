namespace Engine;

/// <summary>
/// Cuts a mesh into parts of at most 65535 vertices (the GPU index is 16 bits), keeping
/// triangle order. Pure code, so tests can check it without a GPU.
/// </summary>
internal static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <summary>A part: the source vertex of each new vertex, and triangles in new indices.</summary>
    public readonly record struct Part(int[] Vertices, ushort[] Indices);

    public static List<Part> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var parts = new List<Part>();
        var src = mesh.Indices;
        if (mesh.VertexCount <= maxVertices)
        {
            var all = new int[mesh.VertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            var idx = new ushort[src.Length];
            for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
            parts.Add(new Part(all, idx));
            return parts;
        }
        var map = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        int generation = 1;
        var vertices = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stamp[src[t + k]] != generation) fresh++;
            if (vertices.Count + fresh > maxVertices)
            {
                parts.Add(new Part(vertices.ToArray(), indices.ToArray()));
                vertices.Clear(); indices.Clear();
                generation++;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                if (stamp[v] != generation)
                {
                    stamp[v] = generation;
                    map[v] = vertices.Count;
                    vertices.Add(v);
                }
                indices.Add((ushort)map[v]);
            }
        }
        if (indices.Count > 0) parts.Add(new Part(vertices.ToArray(), indices.ToArray()));
        return parts;
    }
}
