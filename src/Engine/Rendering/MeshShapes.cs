/*
 * Builds ready-made meshes from sizes and segment counts. Each shape method fills a new
 * ShapeWriter, adding vertices before or together with the triangles that index them, and Build
 * copies the result into a new Mesh, so no state is shared between calls. Triangles follow one
 * winding: corners run counter-clockwise when seen from outside in the left-handed world, so a
 * reordered index triple turns that triangle's front away. Grid shapes find their indices by
 * arithmetic, which ties each triangle loop to the order of the vertex loop before it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Ready-made shapes, centred on the origin unless said otherwise. Texture v runs down (0 = top row).</summary>
public sealed partial class Mesh
{
    /// <summary>A box with its own vertices per face (flat normals).</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var b = new ShapeWriter();
        var h = size * 0.5f;
        // Half sizes go in as right, then up, so an X face takes h.Z and h.Y. Six faces of four
        // vertices give 24 vertices and 12 triangles.
        b.Face(new(h.X, 0, 0), Vector3.UnitX, Vector3.UnitZ, h.Z, h.Y);
        b.Face(new(-h.X, 0, 0), -Vector3.UnitX, -Vector3.UnitZ, h.Z, h.Y);
        b.Face(new(0, 0, h.Z), Vector3.UnitZ, -Vector3.UnitX, h.X, h.Y);
        b.Face(new(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitX, h.X, h.Y);
        b.Face(new(0, h.Y, 0), Vector3.UnitY, Vector3.UnitX, h.X, h.Z);
        b.Face(new(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitX, h.X, h.Z);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>An upright cylinder (axis +Y) with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "cylinder")
    {
        // Fewer than three segments would enclose no volume.
        segments = Math.Max(3, segments);
        var b = new ShapeWriter();
        float y0 = -height / 2, y1 = height / 2;
        int sideStart = b.Count;
        // Runs one step past the last segment: the closing column repeats the first position with
        // t = 1, so the texture does not run backwards across the last segment. 24 segments make
        // 25 columns, 50 side vertices.
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments, a = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(new(n.X * radius, y0, n.Z * radius), n, new(t, 1));
            b.Vertex(new(n.X * radius, y1, n.Z * radius), n, new(t, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column added its low vertex, then its high one, so columns are two indices
            // apart: segment 3 uses 6, 7, 8 and 9, counted from sideStart.
            int lo0 = sideStart + i * 2, up0 = lo0 + 1, lo1 = lo0 + 2, up1 = lo0 + 3;
            b.Triangle(lo0, lo1, up1);
            b.Triangle(lo0, up1, up0);
        }
        // The caps add their own rim vertices, because the side's normals point outwards and would
        // round off the edge's shading.
        Cap(b, radius, y1, Vector3.UnitY, segments);
        Cap(b, radius, y0, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    private static void Cap(ShapeWriter b, float radius, float y, Vector3 normal, int segments)
    {
        int center = b.Vertex(new(0, y, 0), normal, new(0.5f, 0.5f));
        // Read after the centre is added, so rim vertex i sits at first + i.
        int first = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = (float)i / segments * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Vertex(new(c * radius, y, s * radius), normal, new(0.5f + c * 0.5f, 0.5f - s * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Growing angles turn from +X to +Z, which is counter-clockwise from above but
            // clockwise from below, so the lower cap swaps two corners.
            if (normal.Y > 0) b.Triangle(center, first + i, first + i + 1);
            else b.Triangle(center, first + i + 1, first + i);
        }
    }

    /// <summary>A sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new ShapeWriter();
        for (int j = 0; j <= rings; j++)
        {
            // Latitude runs from -90 degrees at j = 0 to +90 at j = rings, so rows climb from the
            // south pole to the north.
            float v = (float)j / rings, lat = -MathF.PI / 2 + v * MathF.PI;
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments, lon = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Vertex(n * radius, n, new(u, 1 - v));
            }
        }
        // A row holds one vertex more than there are segments, for the texture seam.
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int lo0 = j * row + i, lo1 = lo0 + 1, up0 = lo0 + row, up1 = up0 + 1;
                // On the bottom band lo0 and lo1 meet at the pole, and on the top band up0 and up1
                // do, so the triangle that would have no area is left out. The defaults give 24 *
                // (2 * 16 - 2) = 720 triangles.
                if (j > 0) b.Triangle(lo0, lo1, up1);
                if (j < rings - 1) b.Triangle(lo0, up1, up0);
            }
        return b.Build(name);
    }

    /// <summary>A flat ground on X (width) and Z (depth) at y = 0, facing up, split into a grid.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisionsX = 1, int subdivisionsZ = 1, string name = "plane")
    {
        subdivisionsX = Math.Max(1, subdivisionsX);
        subdivisionsZ = Math.Max(1, subdivisionsZ);
        var b = new ShapeWriter();
        for (int z = 0; z <= subdivisionsZ; z++)
            for (int x = 0; x <= subdivisionsX; x++)
            {
                float u = (float)x / subdivisionsX, v = (float)z / subdivisionsZ;
                // Row z = 0 lies at -depth / 2 and takes texture v = 1, so the image's top row
                // falls on the +Z edge.
                b.Vertex(new((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new(u, 1 - v));
            }
        int row = subdivisionsX + 1;
        for (int z = 0; z < subdivisionsZ; z++)
            for (int x = 0; x < subdivisionsX; x++)
            {
                int p00 = z * row + x, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                b.Triangle(p00, p10, p11);
                b.Triangle(p00, p11, p01);
            }
        return b.Build(name);
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "quad")
    {
        var b = new ShapeWriter();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX, width / 2, height / 2);
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles for the shapes above.</summary>
    private sealed class ShapeWriter
    {
        private readonly List<Vector3> _p = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _p.Count;

        /// <summary>
        /// Adds to all three lists at once, keeping them equally long, and returns the index that
        /// triangles refer to.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p); _n.Add(n); _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Triangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

        /// <summary>A rectangle with outward <paramref name="normal"/>; <paramref name="right"/> is its right seen from outside.</summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 right, float halfRight, float halfUp)
        {
            // Needs unit vectors at right angles. For Quad, right +X and normal -Z give up +Y.
            var up = Vector3.Cross(right, normal);
            var r = right * halfRight; var u = up * halfUp;
            int p00 = Vertex(center - r - u, normal, new(0, 1));
            int p10 = Vertex(center + r - u, normal, new(1, 1));
            int p11 = Vertex(center + r + u, normal, new(1, 0));
            int p01 = Vertex(center - r + u, normal, new(0, 0));
            Triangle(p00, p10, p11);
            Triangle(p00, p11, p01);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _p.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Indices = _i.ToArray() };
            // Called once the arrays are in place; MeshRenderer compares the mesh's Version to
            // decide whether its cached bounds still hold.
            m.MarkChanged();
            return m;
        }
    }
}
