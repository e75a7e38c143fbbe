/*
 * Buckets road centre-line segments by the square ground cells they pass through or near, then
 * answers distance queries by measuring only the segments in cells around a point. The constructor
 * does all the building: it finds the bounds, counts the entries per cell, turns the counts into
 * offsets and fills flat arrays. After that the queries change nothing but the visit stamps.
 * RoadGraph creates the index on first use and drops it whenever a node or edge is added, so an
 * instance describes one fixed set of edges.
 */
using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// A uniform grid over the ground plane holding every centre-line segment of the graph, so that
/// nearest-road and on-road queries touch a handful of segments instead of all of them.
/// </summary>
internal sealed class RoadSpatialIndex
{
    private const float CellSize = 16f;

    /// <summary>
    /// Held by reference while the grid and stamps are sized once, so an index must not be used
    /// after the list grows. Positions in this list equal edge ids, because RoadGraph.AddEdge
    /// numbers edges in order.
    /// </summary>
    private readonly IReadOnlyList<RoadEdge> _edges;
    private readonly float _minX, _minZ;
    private readonly int _cellsX, _cellsZ;
    private readonly int[] _cellStart;   // CSR: items of cell c are _items[_cellStart[c] .. _cellStart[c+1])
    private readonly int[] _itemEdge;
    private readonly int[] _itemSegment;
    /// <summary>
    /// An edge counts as visited when its entry equals _stamp, so raising _stamp forgets all marks
    /// without clearing the array.
    /// </summary>
    private readonly int[] _visitStamp;  // per edge, to report each edge once from EdgesWithin
    private int _stamp;

    /// <summary>
    /// Largest half width of the edges, 0 when there are none. RoadGraph searches this far so that
    /// the widest road is not missed, then checks each hit against its own edge's half width.
    /// </summary>
    public float MaxHalfWidth { get; }

    public RoadSpatialIndex(IReadOnlyList<RoadEdge> edges)
    {
        _edges = edges;
        _visitStamp = new int[edges.Count];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float maxHalf = 0;
        foreach (var e in edges)
        {
            maxHalf = MathF.Max(maxHalf, e.HalfWidth);
            foreach (var p in e.Centre.Points)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        }
        MaxHalfWidth = maxHalf;
        // Without edges the bounds still hold their extreme start values; 0 to 1 gives a small
        // empty grid instead (3 by 3 cells).
        if (edges.Count == 0) { minX = minZ = 0; maxX = maxZ = 1; }
        // One spare cell on each side keeps every segment's cell indices inside the grid, which
        // ForEachSegmentCell relies on as it does not clamp. Roads from x = 0 to 100 give _minX =
        // -16 and ceil(132 / 16) = 9 cells.
        _minX = minX - CellSize;
        _minZ = minZ - CellSize;
        _cellsX = Math.Max(1, (int)MathF.Ceiling((maxX + CellSize - _minX) / CellSize));
        _cellsZ = Math.Max(1, (int)MathF.Ceiling((maxZ + CellSize - _minZ) / CellSize));

        // The extra last element leaves room for the end offset of the final cell. Counts of 2, 0,
        // 3 become starts 0, 2, 2, 5.
        var counts = new int[_cellsX * _cellsZ + 1];
        ForEachSegmentCell((edge, seg, cell) => counts[cell]++);
        _cellStart = new int[counts.Length];
        for (int c = 0; c < counts.Length - 1; c++) _cellStart[c + 1] = _cellStart[c] + counts[c];
        int total = _cellStart[^1];
        _itemEdge = new int[total];
        _itemSegment = new int[total];
        var fill = new int[counts.Length];
        // This second pass must produce the same cells as the counting pass, or entries would
        // spill into a neighbouring cell's range.
        ForEachSegmentCell((edge, seg, cell) =>
        {
            int at = _cellStart[cell] + fill[cell]++;
            _itemEdge[at] = edge;
            _itemSegment[at] = seg;
        });
    }

    public RoadPoint Nearest(Vector3 p)
    {
        if (_edges.Count == 0) return RoadPoint.None;
        CellOf(p, out int cx, out int cz);
        float bestSq = float.MaxValue;
        int bestEdge = -1, bestSeg = 0;
        float bestT = 0;
        // Rings needed to reach the farthest border: with 9 columns and cx = 2, six rings cover
        // the columns.
        int maxRing = Math.Max(Math.Max(cx, _cellsX - 1 - cx), Math.Max(cz, _cellsZ - 1 - cz));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _cellsZ) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                // Top and bottom rows are walked in full, rows between them only at their two end
                // cells, so inner cells are not measured again. Ring 2 visits 5 + 2 + 2 + 2 + 5 =
                // 16 cells.
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : Math.Max(1, 2 * ring))
                {
                    if (x < 0 || x >= _cellsX) continue;
                    int cell = z * _cellsX + x;
                    for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                    {
                        var pts = _edges[_itemEdge[i]].Centre.Points;
                        int s = _itemSegment[i];
                        float t = Polyline.ProjectOnSegmentXZ(p, pts[s], pts[s + 1], out float dSq);
                        // Roads meeting at a node can be equally near; the lower edge id then
                        // wins, whatever the order of visits.
                        if (dSq < bestSq || (dSq == bestSq && _itemEdge[i] < bestEdge))
                        {
                            bestSq = dSq; bestEdge = _itemEdge[i]; bestSeg = s; bestT = t;
                        }
                    }
                }
            }
            // Anything in the next ring lies at least ring * CellSize away from p.
            if (bestEdge >= 0 && MathF.Sqrt(bestSq) <= ring * CellSize) break;
        }
        if (bestEdge < 0) return RoadPoint.None;
        var edge = _edges[bestEdge];
        var a = edge.Centre.Points[bestSeg];
        var b = edge.Centre.Points[bestSeg + 1];
        // The projection is made in the ground plane, but the distance along the road uses 3D
        // length, so slopes count.
        float along = edge.Centre.DistanceAtVertex(bestSeg) + bestT * Vector3.Distance(a, b);
        return new RoadPoint(bestEdge, along, Vector3.Lerp(a, b, bestT), MathF.Sqrt(bestSq));
    }

    /// <summary>Calls <paramref name="visit"/> for each segment with a centre line within <paramref name="radius"/> of p.</summary>
    public void SegmentsWithin<TState>(Vector3 p, float radius, ref TState state, SegmentVisitor<TState> visit)
    {
        float rSq = radius * radius;
        CellRange(p, radius, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = z * _cellsX + x;
            for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
            {
                var pts = _edges[_itemEdge[i]].Centre.Points;
                int s = _itemSegment[i];
                float t = Polyline.ProjectOnSegmentXZ(p, pts[s], pts[s + 1], out float dSq);
                if (dSq <= rSq) visit(ref state, _itemEdge[i], s, t, MathF.Sqrt(dSq));
            }
        }
    }

    public void EdgesWithin(Vector3 p, float radius, List<int> result)
    {
        result.Clear();
        // Before the counter can overflow, the marks are wiped and counting restarts at 1, since 0
        // means never visited.
        if (++_stamp == int.MaxValue) { Array.Clear(_visitStamp); _stamp = 1; }
        float rSq = radius * radius;
        CellRange(p, radius, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = z * _cellsX + x;
            for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
            {
                int e = _itemEdge[i];
                if (_visitStamp[e] == _stamp) continue;
                var pts = _edges[e].Centre.Points;
                int s = _itemSegment[i];
                Polyline.ProjectOnSegmentXZ(p, pts[s], pts[s + 1], out float dSq);
                if (dSq > rSq) continue;
                // Marked only on a hit: after a miss, another segment of the same edge may still
                // be in range.
                _visitStamp[e] = _stamp;
                result.Add(e);
            }
        }
        // Hits arrive in cell order, so sorting is what makes the ids ascending.
        result.Sort();
    }

    public delegate void SegmentVisitor<TState>(ref TState state, int edge, int segment, float t, float distance);

    private void CellOf(Vector3 p, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((p.X - _minX) / CellSize);
        cz = (int)MathF.Floor((p.Z - _minZ) / CellSize);
        // Far outside the grid: start from the nearest border cell; the ring bound stays valid
        // because every cell is still visited before the loop ends.
        cx = Math.Clamp(cx, 0, _cellsX - 1);
        cz = Math.Clamp(cz, 0, _cellsZ - 1);
    }

    private void CellRange(Vector3 p, float radius, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((p.X - radius - _minX) / CellSize), 0, _cellsX - 1);
        x1 = Math.Clamp((int)MathF.Floor((p.X + radius - _minX) / CellSize), 0, _cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((p.Z - radius - _minZ) / CellSize), 0, _cellsZ - 1);
        z1 = Math.Clamp((int)MathF.Floor((p.Z + radius - _minZ) / CellSize), 0, _cellsZ - 1);
        // Clamping alone would turn a query wholly outside the grid into a range of border cells,
        // whose segments are all too far away.
        if (p.X + radius < _minX || p.Z + radius < _minZ ||
            p.X - radius > _minX + _cellsX * CellSize || p.Z - radius > _minZ + _cellsZ * CellSize)
        {
            x0 = 1; x1 = 0; // empty range
        }
    }

    private void ForEachSegmentCell(Action<int, int, int> add)
    {
        for (int e = 0; e < _edges.Count; e++)
        {
            var pts = _edges[e].Centre.Points;
            for (int s = 0; s < pts.Count - 1; s++)
            {
                var a = pts[s]; var b = pts[s + 1];
                int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - _minX) / CellSize);
                int x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) - _minX) / CellSize);
                int z0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - _minZ) / CellSize);
                int z1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) - _minZ) / CellSize);
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // Only cells the segment actually passes near (long diagonals cross few of their box's cells).
                    var centre = new Vector3(_minX + (x + 0.5f) * CellSize, 0, _minZ + (z + 0.5f) * CellSize);
                    Polyline.ProjectOnSegmentXZ(centre, a, b, out float dSq);
                    // The limit is the squared half diagonal of a cell, 16 * 16 / 2 = 128 (about
                    // 11.3 m), so no cell the segment crosses is left out; the small addition
                    // absorbs rounding at corners. A cell that is merely near may be listed too,
                    // which is harmless because queries measure the true distance.
                    if (dSq <= CellSize * CellSize * 0.5f + 1e-3f) add(e, s, z * _cellsX + x);
                }
            }
        }
    }
}
