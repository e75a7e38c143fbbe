/*
 * Builds route ribbons into meshes with RouteLineMesh and checks what is left to see, not how the
 * arrays are filled. A mesh that is built again keeps its arrays, so a shorter route leaves spare
 * indices behind; DrawnTriangles drops triangles without area so that such a mesh can be compared
 * with a fresh one. Most tests therefore build twice into one mesh and hold on to the first array
 * references to prove the reuse.
 */
using System.Numerics;
using Engine;
using Platform.Minimap;

namespace Platform.Tests.Minimap;

public class RouteLineMeshTests
{
    /// <summary>
    /// Six points with a right angle at each inner one. They span X 0 to 80 and Z 0 to 90, which
    /// the bounds test widens by half the ribbon's width.
    /// </summary>
    private static readonly Vector3[] Long =
    {
        new(0, 0, 0), new(40, 0, 0), new(40, 0, 30), new(80, 0, 30), new(80, 0, 90), new(10, 0, 90),
    };
    /// <summary>
    /// Fewer points than Long, so it fits in the arrays Long leaves. Its height of 3 differs from
    /// the height drawn at.
    /// </summary>
    private static readonly Vector3[] Short = { new(5, 3, 5), new(5, 3, 25), new(20, 3, 25) };

    /// <summary>The triangles that cover any area, as their corner positions, in a comparable form.</summary>
    private static List<string> DrawnTriangles(Mesh mesh)
    {
        var list = new List<string>();
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // Spare indices that share one vertex give a triangle with a zero normal, which shows
            // nothing on screen.
            if (Mesh.FaceNormal(a, b, c).LengthSquared() < 1e-8f) continue;
            list.Add($"{a} {b} {c}");
        }
        // Sorting makes the order of triangles irrelevant, but the corner order within a triangle
        // still counts.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Fact]
    public void A_shorter_route_drawn_into_a_used_mesh_keeps_its_arrays_and_shows_only_the_new_ribbon()
    {
        var fresh = new Mesh();
        RouteLineMesh.Build(fresh, Short, 4, 1);
        var used = new Mesh();
        RouteLineMesh.Build(used, Long, 4, 1);
        var vertices = used.Vertices;
        var indices = used.Indices;

        RouteLineMesh.Build(used, Short, 4, 1);

        Assert.Same(vertices, used.Vertices);
        Assert.Same(indices, used.Indices);
        Assert.Equal(DrawnTriangles(fresh), DrawnTriangles(used));
        // Vertices left over from Long must not stretch the bounds of the shorter route.
        Assert.Equal(fresh.Bounds, used.Bounds);
        Assert.Equal(used.Vertices.Length, used.Normals.Length);
    }

    [Fact]
    public void The_ribbon_lies_flat_at_the_drawing_height_and_covers_every_segment_and_joint()
    {
        var mesh = new Mesh();
        RouteLineMesh.Build(mesh, Long, 4, 1.5f);

        // 5 segments of two triangles, 6 joints of 8.
        Assert.Equal(5 * 2 + 6 * 8, DrawnTriangles(mesh).Count);
        Assert.All(mesh.Indices, i => Assert.Equal(1.5f, mesh.Vertices[i].Y));
        // Half the width of 4 is added on each side: 0 - 2 = -2 here, and 80 + 2 and 90 + 2 at the
        // far corner.
        Assert.Equal(new Vector3(-2, 1.5f, -2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(82, 1.5f, 92), mesh.Bounds.Max);
    }

    [Fact]
    public void No_route_and_a_route_of_one_point_draw_nothing_and_keep_the_arrays_for_the_next_route()
    {
        var mesh = new Mesh();
        RouteLineMesh.Build(mesh, Long, 4, 1);
        var vertices = mesh.Vertices;
        RouteLineMesh.Build(mesh, new[] { new Vector3(1, 0, 1) }, 4, 1);
        Assert.Empty(DrawnTriangles(mesh));
        Assert.Equal(mesh.Bounds.Min, mesh.Bounds.Max);
        RouteLineMesh.Build(mesh, Array.Empty<Vector3>(), 4, 1);
        Assert.Empty(DrawnTriangles(mesh));
        // With every index at 0, each triangle collapses onto one vertex while the index array
        // keeps its length.
        Assert.All(mesh.Indices, i => Assert.Equal(0, i));

        RouteLineMesh.Build(mesh, Short, 4, 1);
        var fresh = new Mesh();
        RouteLineMesh.Build(fresh, Short, 4, 1);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(DrawnTriangles(fresh), DrawnTriangles(mesh));
    }

    [Fact]
    public void A_reserved_mesh_takes_a_route_of_that_many_points_in_its_own_arrays()
    {
        var mesh = new Mesh();
        RouteLineMesh.Reserve(mesh, 128);
        Assert.Empty(DrawnTriangles(mesh));
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // A zigzag of 128 points, no two in line, every segment and joint drawn.
        var route = Enumerable.Range(0, 128).Select(i => new Vector3(i * 10, 0, i % 2 * 10)).ToArray();
        RouteLineMesh.Build(mesh, route, 4, 1);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(indices, mesh.Indices);
        // 127 segments give 254 triangles and 128 joints give 1024, so 1278 must fit without new
        // arrays.
        Assert.Equal(127 * 2 + 128 * 8, DrawnTriangles(mesh).Count);
    }

    [Fact]
    public void No_route_in_a_new_mesh_draws_nothing()
    {
        var mesh = new Mesh();
        RouteLineMesh.Build(mesh, Array.Empty<Vector3>(), 4, 1);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Indices);
    }
}
