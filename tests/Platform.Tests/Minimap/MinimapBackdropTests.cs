/*
 * Checks the ground picture under the minimap. Show sizes a render target for an area, sets up a
 * painter camera that draws the backdrop layer into it, and lays a quad with that picture over the
 * same ground, after which the map camera draws its own layer alone. The painter runs briefly and
 * turns itself off; Hide or another Show destroys the old painter and quad. No pixels are
 * compared: the tests look at camera projection, mesh data, culling and object lifetime.
 */
using System.Numerics;
using Engine;
using Platform.Minimap;

namespace Platform.Tests.Minimap;

/// <summary>The still city pictured once from above and shown to the map camera as one quad under the marks.</summary>
public class MinimapBackdropTests
{
    private static MeshRenderer Box(string name, Vector3 at, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        return obj.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(new Vector3(4, 10, 4)));
    }

    /// <summary>
    /// Asks the render world what the camera would draw at its own aspect, so culling and layers
    /// can be checked without rendering.
    /// </summary>
    private static List<MeshRenderer> Seen(Camera camera)
    {
        var seen = new List<MeshRenderer>();
        RenderWorld.Current.CollectVisible(camera, camera.Aspect, seen);
        return seen;
    }

    /// <summary>
    /// Texel counts round up so that the area is fully covered: 920 / 0.45 = 2044.4 gives 2045, and
    /// 880 / 0.45 = 1955.6 gives 1956. In the last row 4000 m over 2048 texels is 1.953125 m each,
    /// and 1000 m at that size is 512 texels.
    /// </summary>
    [Theory]
    // min X, min Z, max X, max Z, texels across, texels down, metres per texel
    [InlineData(-460, -440, 460, 440, 2045, 1956, 0.45f)]    // a district and the map's reach past its walls
    [InlineData(0, 0, 100, 50, 223, 112, 0.45f)]
    [InlineData(-2000, 100, 2000, 1100, 2048, 512, 1.953125f)] // too wide for the texture: coarser texels, still square
    public void The_picture_covers_the_area_in_square_texels_and_its_quad_lies_where_it_was_pictured(float minX, float minZ, float maxX, float maxZ, int w, int h, float metres)
    {
        using var host = new HeadlessHost();
        var map = new SceneObject("Map").AddComponent<MinimapCamera>();
        var backdrop = new SceneObject("Backdrop").AddComponent<MinimapBackdrop>(b => { b.Map = map; b.MetresPerTexel = 0.45f; });
        backdrop.Show(new Vector2(minX, minZ), new Vector2(maxX, maxZ));

        var picture = backdrop.Picture!;
        Assert.True(picture.IsRenderTarget);
        Assert.Equal((w, h), (picture.Width, picture.Height));
        // Area holds ground coordinates: the Y of each vector is world Z, which grows to the
        // north. Rounding up makes it slightly larger than asked, 2045 × 0.45 = 920.25 m for a
        // width of 920.
        var (areaMin, areaMax) = backdrop.Area;
        Assert.True(areaMin.X <= minX && areaMin.Y <= minZ && areaMax.X >= maxX && areaMax.Y >= maxZ, $"the picture covers the area asked for: {areaMin} .. {areaMax}");
        Assert.Equal(w * metres, areaMax.X - areaMin.X, 2);
        Assert.Equal(h * metres, areaMax.Y - areaMin.Y, 2);

        // The painter sees the area's north-west corner at the picture's top-left texel and its south-east at the bottom-right.
        var painter = backdrop.PainterCamera!;
        var nw = painter.WorldToScreenPoint(new Vector3(areaMin.X, 0, areaMax.Y));
        var se = painter.WorldToScreenPoint(new Vector3(areaMax.X, 0, areaMin.Y));
        Assert.Equal(0, nw.X, 1); Assert.Equal(0, nw.Y, 1);
        Assert.Equal(w, se.X, 1); Assert.Equal(h, se.Y, 1);

        // The quad shows the picture over just that ground, north at the top of the image (v = 0).
        var quad = backdrop.GroundRenderer!;
        Assert.Equal(MinimapLayers.Minimap, quad.SceneObject.Layer);
        Assert.Same(picture, quad.SharedMaterial.MainTexture);
        Assert.False(quad.SharedMaterial.IsTransparent);
        var bounds = quad.WorldBounds;
        Assert.Equal(areaMin.X, bounds.Min.X, 2); Assert.Equal(areaMax.X, bounds.Max.X, 2);
        Assert.Equal(areaMin.Y, bounds.Min.Z, 2); Assert.Equal(areaMax.Y, bounds.Max.Z, 2);
        var mesh = quad.Mesh!;
        // Each vertex is taken to the world and its texture coordinates are worked out from where
        // it lands. U runs from 0 at the west edge to 1 at the east, v from 0 at the north edge to
        // 1 at the south, whatever the vertex order or the quad's transform.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var world = Vector3.Transform(mesh.Vertices[i], quad.Transform.LocalToWorld);
            Assert.Equal((world.X - areaMin.X) / (areaMax.X - areaMin.X), mesh.Uvs[i].X, 3);
            Assert.Equal((areaMax.Y - world.Z) / (areaMax.Y - areaMin.Y), mesh.Uvs[i].Y, 3);
        }
    }

    [Fact]
    public void The_painter_draws_the_still_city_once_and_the_map_then_draws_only_its_own_layer()
    {
        using var host = new HeadlessHost();
        var police = new SceneObject("Police");
        var map = new SceneObject("Map", police.Transform).AddComponent<MinimapCamera>(m => m.ViewRadius = 90f);
        var backdrop = new SceneObject("Backdrop").AddComponent<MinimapBackdrop>(b => b.Map = map);
        var centreBlock = Box("City Centre", new Vector3(0, 5, 0), MinimapLayers.Backdrop);
        // Far out to the side of the painter's eye: a camera culling by its far clip alone would leave it out.
        var cornerBlock = Box("City Corner", new Vector3(440, 5, -420), MinimapLayers.Backdrop);
        // The car moves and the mark belongs to the map, so they sit on layers outside the
        // painter's mask and must not end up in the still picture.
        var car = Box("Car", new Vector3(10, 1, 0), 0);
        var mark = Box("Mark", new Vector3(10, 120, 0), MinimapLayers.Minimap);
        host.Step(1);
        Assert.Contains(centreBlock, Seen(map.Camera!));   // no picture yet: the map draws the world

        backdrop.Show(new Vector2(-460, -440), new Vector2(460, 440));
        var painter = backdrop.PainterCamera!;
        Assert.False(painter.DrawFog);
        Assert.False(painter.DrawParticles);
        Assert.Equal(MinimapLayers.BackdropMask, painter.CullingMask);
        var painted = Seen(painter);
        Assert.Contains(centreBlock, painted);
        Assert.Contains(cornerBlock, painted);
        Assert.DoesNotContain(car, painted);
        Assert.DoesNotContain(mark, painted);
        // The camera with the lower depth is drawn first, so the picture is ready when the map
        // samples it.
        Assert.True(painter.Depth < map.Camera!.Depth, "painted before the map that shows it");

        // On for the frame drawn after the show, off from the next: one picture.
        var on = new List<bool>();
        // Enabled is read before each step: true right after Show, still true after one step, and
        // false after two.
        for (int i = 0; i < 4; i++) { on.Add(painter.Enabled); host.Step(1); }
        Assert.Equal(new[] { true, true, false, false }, on);

        map.Camera!.Enabled = true;
        var shown = Seen(map.Camera);
        Assert.Contains(backdrop.GroundRenderer!, shown);
        Assert.Contains(mark, shown);
        Assert.DoesNotContain(centreBlock, shown);
        Assert.DoesNotContain(car, shown);

        // Kept in a local so that the destroyed quad can still be asked whether it is alive after
        // Hide.
        var quad = backdrop.GroundRenderer!;
        backdrop.Hide();
        host.Step(1);
        Assert.Null(backdrop.Picture);
        Assert.False(quad.IsAlive());
        Assert.False(painter.IsAlive());
        map.Camera.Enabled = true;
        // With the picture gone the map must draw the world layers again, or the ground would be
        // blank.
        Assert.Contains(centreBlock, Seen(map.Camera));
    }

    [Fact]
    public void Shown_again_for_another_district_it_paints_a_new_picture_and_drops_the_old()
    {
        using var host = new HeadlessHost();
        var map = new SceneObject("Map").AddComponent<MinimapCamera>();
        var backdrop = new SceneObject("Backdrop").AddComponent<MinimapBackdrop>(b => b.Map = map);
        backdrop.Show(new Vector2(0, 0), new Vector2(100, 100));
        // Show replaces these three properties, so the first set is saved here to compare with and
        // to check for destruction.
        var first = (backdrop.Picture, backdrop.PainterCamera, backdrop.GroundRenderer);
        // Three frames are enough for the first painter to have switched itself off, so an enabled
        // painter later on must be the new one.
        host.Step(3);
        backdrop.Show(new Vector2(500, 500), new Vector2(700, 600));
        host.Step(1);

        Assert.NotSame(first.Picture, backdrop.Picture);
        Assert.False(first.PainterCamera.IsAlive());
        Assert.False(first.GroundRenderer.IsAlive());
        Assert.True(backdrop.PainterCamera!.Enabled, "the new district is painted");
        // Dropping the old picture must not leave the map on its world mask, or it would draw the
        // city on top of the new picture.
        Assert.Equal(MinimapLayers.Mask, map.Camera!.CullingMask);
    }

    /// <summary>
    /// NaN makes ordered comparisons false, so a plain test for a size of zero or less would let it
    /// through; it has to be refused as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 0f)]
    [InlineData(float.NaN, 10f)]
    public void An_empty_area_is_refused(float width, float depth)
    {
        using var host = new HeadlessHost();
        var backdrop = new SceneObject("Backdrop").AddComponent<MinimapBackdrop>();
        Assert.Throws<ArgumentException>(() => backdrop.Show(Vector2.Zero, new Vector2(width, depth)));
        Assert.False(backdrop.IsShown);
    }
}
