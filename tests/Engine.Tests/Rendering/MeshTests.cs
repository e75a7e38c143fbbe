/*
 * Checks the geometry of the built-in mesh shapes, of meshes joined by MeshBuilder and of those
 * cut up by MeshSplitter. The shape theories share one table of expected counts and test winding
 * and normals against each other, since a triangle wound the wrong way is culled. The builder
 * tests then check that moving, turning and mirroring keep that agreement. The split test follows
 * the indices of the parts back to the large mesh.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The counts are written as sums that show the layout. A box has 6 faces of 4 corners, so 24
    /// vertices and 12 triangles. Columns and rows need one vertex more than they have segments:
    /// the 12 by 6 sphere has 13 * 7 = 91. Its two polar rows give one triangle per segment instead
    /// of two, hence 12 * (2 * 6 - 2) = 120.
    /// </summary>
    public static TheoryData<string, Mesh, int, int> Shapes => new()
    {
        // name, mesh, vertices, triangles
        { "box", Mesh.Box(new Vector3(2, 3, 4)), 24, 12 },
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 16), 2 * 17 + 2 * 18, 2 * 16 + 2 * 16 },
        { "sphere", Mesh.Sphere(1f, 12, 6), 13 * 7, 12 * (2 * 6 - 2) },
        { "plane", Mesh.Plane(10, 6, 4, 3), 5 * 4, 4 * 3 * 2 },
        { "quad", Mesh.Quad(2, 1), 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_the_expected_size_and_unit_normals_that_agree_with_their_winding(string name, Mesh mesh, int vertices, int triangles)
    {
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.Uvs.Length);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);

        // Every triangle with area faces the way its vertex normals point; otherwise the GPU would cull the outside.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Mesh.FaceNormal(mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c]);
            // A triangle without area, as can occur where vertices coincide, has no direction to
            // compare.
            if (face.Length() < 1e-6f) continue;
            // The sum is not divided by three, because only the sign of the dot product matters.
            var avg = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{name}: triangle {t / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_point_their_normals_away_from_the_centre(string name, Mesh mesh, int vertices, int triangles)
    {
        _ = vertices; _ = triangles;
        // A flat shape has no inside to point away from. For the others the vertex position itself
        // serves as the outward direction, which holds only for shapes centred on the origin.
        if (name is "plane" or "quad") return;
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Vertices[i], mesh.Normals[i]) > 0, $"{name}: vertex {i} normal points inwards");
    }

    [Fact]
    public void Flat_shapes_face_up_and_towards_a_camera_looking_forward()
    {
        Assert.All(Mesh.Plane().Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Mesh.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Bounds_cover_the_shape()
    {
        var box = Mesh.Box(new Vector3(2, 4, 6));
        Assert.Equal(Vector3.Zero, box.Bounds.Center);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Extents);

        // System.Numerics applies the left matrix first: the quarter turn swaps the X and Z
        // extents, (1, 2, 3) to (3, 2, 1), then the move puts the centre at X = 10. In the other
        // order the centre would be swung round to Z = -10.
        var moved = box.Bounds.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(10, moved.Center.X, 4);
        Assert.Equal(3, moved.Extents.X, 4);
        Assert.Equal(1, moved.Extents.Z, 4);
    }

    [Fact]
    public void MarkChanged_rejects_indices_outside_the_vertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one outside.
        var m = new Mesh { Vertices = new Vector3[3], Indices = new[] { 0, 1, 3 } };
        Assert.Throws<InvalidOperationException>(m.MarkChanged);
        // The indices are valid here; what must be rejected is two normals for three vertices.
        var n = new Mesh { Vertices = new Vector3[3], Normals = new Vector3[2], Indices = new[] { 0, 1, 2 } };
        Assert.Throws<InvalidOperationException>(n.MarkChanged);
    }

    [Fact]
    public void RecalculateNormals_gives_outward_normals_for_the_winding()
    {
        var quad = Mesh.Quad();
        // Emptied first, so the normals checked below come from the winding and not from
        // Mesh.Quad.
        quad.Normals = Array.Empty<Vector3>();
        quad.RecalculateNormals();
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }
}

public class MeshBuilderTests
{
    [Fact]
    public void Parts_are_moved_tinted_and_joined_into_one_mesh()
    {
        var b = new MeshBuilder();
        var quad = Mesh.Quad(1, 1);
        b.Add(quad, new Vector3(10, 0, 0), Color.Red);
        b.Add(quad, new Vector3(0, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new Vector3(2, 2, 2), Color.Blue);
        var m = b.Build("two quads");

        Assert.Equal(8, m.VertexCount);
        Assert.Equal(4, m.TriangleCount);
        Assert.All(m.Colors[..4], c => Assert.Equal(Color.Red, c));
        Assert.All(m.Colors[4..], c => Assert.Equal(Color.Blue, c));
        Assert.All(m.Vertices[..4], v => Assert.InRange(v.X, 9.5f, 10.5f));
        Assert.All(m.Vertices[4..], v => Assert.InRange(v.Y, -1.01f, 1.01f));
        // The second quad was turned round: it faces +Z now.
        Assert.All(m.Normals[4..], n => Assert.True(Vector3.Distance(n, Vector3.UnitZ) < 1e-4f));
        // The second quad's own indices 0, 1, 2, 0, 2, 3 are shifted by the four vertices of the
        // first.
        Assert.Equal(new[] { 4, 5, 6, 4, 6, 7 }, m.Indices[6..]);
        // Each part supplies a piece of the corner: X is 10 + 0.5 from the first quad, Y is 0.5 *
        // 2 and Z is 5 from the second.
        Assert.Equal(new Vector3(10.5f, 1f, 5f), m.Bounds.Max);
    }

    [Fact]
    public void A_mirroring_transform_keeps_faces_pointing_outwards()
    {
        // A scale of -1 on one axis reverses the winding, so the triangles' corner order must be
        // turned back for the faces to point outwards.
        var m = new MeshBuilder().Add(Mesh.Box(1), Matrix4x4.CreateScale(-1, 1, 1)).Build();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Mesh.FaceNormal(m.Vertices[a], m.Vertices[b], m.Vertices[c]);
            Assert.True(Vector3.Dot(face, m.Normals[a]) > 0, $"triangle {t / 3} turned inside out");
            // Face and normal could agree and both point inwards; this rules it out, as the box is
            // centred on the origin.
            Assert.True(Vector3.Dot(m.Vertices[a], m.Normals[a]) > 0);
        }
    }

    [Fact]
    public void Meshes_past_the_gpu_index_limit_are_split_without_losing_triangles()
    {
        // 200 x 200 grid: 40401 vertices; two of them joined exceed 65535.
        var grid = Mesh.Plane(10, 10, 200, 200);
        var big = new MeshBuilder().Add(grid, Vector3.Zero).Add(grid, new Vector3(20, 0, 0)).Build();
        Assert.True(big.VertexCount > MeshSplitter.MaxVertices);

        var parts = MeshSplitter.Split(big);

        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.InRange(p.Vertices.Length, 1, MeshSplitter.MaxVertices));
        // Indices are counted, not vertices, because a vertex used by triangles in two parts has
        // to exist in both.
        Assert.Equal(big.Indices.Length, parts.Sum(p => p.Indices.Length));
        // Triangles come out in order with the same corners.
        int t = 0;
        // A part's Vertices hold indices into the large mesh, so looking up a part's index there
        // must give the original one. The counter t runs on across the parts, which checks the
        // order too.
        foreach (var p in parts)
            for (int i = 0; i < p.Indices.Length; i++, t++)
                Assert.Equal(big.Indices[t], p.Vertices[p.Indices[i]]);
    }
}
