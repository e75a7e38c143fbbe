/*
 * Build turns the district's size into line positions, gives each line a road class, and writes
 * one node per crossing and the edges between neighbours into the RoadSketch. NodeAt keeps the
 * node ids, so later shaping can find a crossing by column and row. The curve values may be set
 * after Build, and InnerCell reads them, so bend a row before asking for the blocks beside it.
 */
using System.Numerics;

namespace Content.City;

/// <summary>
/// The street grid the district starts from: the lines' positions and classes, and the node at
/// each crossing. Cell (i, j) is the block between columns i, i+1 and rows j, j+1.
/// </summary>
internal sealed class CityGrid
{
    public required float[] Xs { get; init; }
    public required float[] Zs { get; init; }
    public required RoadClass[] ColumnClass { get; init; }
    public required RoadClass[] RowClass { get; init; }
    public required int[,] NodeAt { get; init; }
    /// <summary>Row whose street was bent into a curve, or -1.</summary>
    public int CurvedRow { get; set; } = -1;
    /// <summary>
    /// Extra room InnerCell takes from the blocks on both sides of CurvedRow; it has no effect
    /// while CurvedRow is -1.
    /// </summary>
    public float CurveAmplitude { get; set; }

    public int Columns => Xs.Length;
    public int Rows => Zs.Length;

    public static CityGrid Build(CityDistrictSpec spec, RoadSketch sketch, CityRandom rng)
    {
        float[] Lines(float size, int blocks)
        {
            var v = new float[blocks + 1];
            for (int i = 0; i <= blocks; i++)
            {
                v[i] = -size / 2 + i * size / blocks;
                // Only inner lines move, so the outer ones stay exactly at plus and minus half the
                // size.
                if (i > 0 && i < blocks) v[i] += rng.Range(-spec.GridJitter, spec.GridJitter);
            }
            return v;
        }
        // At least 3 blocks, hence 4 lines, so inner rows and columns exist. A size of 600 with
        // blocks of 95 gives 6.3, rounded to 6 blocks of 100.
        int bx = Math.Max(3, (int)MathF.Round(spec.SizeX / Math.Max(40f, spec.BlockSize)));
        int bz = Math.Max(3, (int)MathF.Round(spec.SizeZ / Math.Max(40f, spec.BlockSize)));
        var xs = Lines(spec.SizeX, bx);
        var zs = Lines(spec.SizeZ, bz);

        var outer = spec.Ring ? RoadClass.Ring : RoadClass.Street;
        var colClass = Enumerable.Repeat(RoadClass.Street, xs.Length).ToArray();
        var rowClass = Enumerable.Repeat(RoadClass.Street, zs.Length).ToArray();
        colClass[0] = colClass[^1] = outer;
        rowClass[0] = rowClass[^1] = outer;
        // With 3 or more blocks the halved index is always an inner line, so an avenue never
        // replaces the outer class.
        if (spec.MainAvenues >= 1) colClass[bx / 2] = RoadClass.Avenue;
        if (spec.MainAvenues >= 2) rowClass[bz / 2] = RoadClass.Avenue;

        var nodeAt = new int[xs.Length, zs.Length];
        for (int j = 0; j < zs.Length; j++)
        for (int i = 0; i < xs.Length; i++)
            nodeAt[i, j] = sketch.AddNode(new Vector3(xs[i], 0, zs[j]));
        // A second pass, because an edge needs the ids of its right and upper neighbours.
        for (int j = 0; j < zs.Length; j++)
        for (int i = 0; i < xs.Length; i++)
        {
            if (i + 1 < xs.Length) sketch.AddEdge(nodeAt[i, j], nodeAt[i + 1, j], rowClass[j], rowClass[j] != RoadClass.Street);
            if (j + 1 < zs.Length) sketch.AddEdge(nodeAt[i, j], nodeAt[i, j + 1], colClass[i], colClass[i] != RoadClass.Street);
        }
        return new CityGrid { Xs = xs, Zs = zs, ColumnClass = colClass, RowClass = rowClass, NodeAt = nodeAt };
    }

    /// <summary>
    /// Valid for i up to Columns - 2 and j up to Rows - 2, since it reads the next line too.
    /// </summary>
    public RectXZ Cell(int i, int j) => new(Xs[i], Zs[j], Xs[i + 1], Zs[j + 1]);

    /// <summary>The block inside its streets: the cell shrunk by each bounding road's corridor and a setback.</summary>
    public RectXZ InnerCell(int i, int j, CityDistrictSpec spec, float setback)
    {
        float left = RoadProfiles.Corridor(ColumnClass[i], spec) + setback;
        float right = RoadProfiles.Corridor(ColumnClass[i + 1], spec) + setback;
        float bottom = RoadProfiles.Corridor(RowClass[j], spec) + setback + (j == CurvedRow ? CurveAmplitude : 0);
        float top = RoadProfiles.Corridor(RowClass[j + 1], spec) + setback + (j + 1 == CurvedRow ? CurveAmplitude : 0);
        return new RectXZ(Xs[i] + left, Zs[j] + bottom, Xs[i + 1] - right, Zs[j + 1] - top);
    }
}
