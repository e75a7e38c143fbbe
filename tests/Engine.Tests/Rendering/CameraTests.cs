/*
 * Checks how cameras project points, how the render world gathers and orders renderers and
 * cameras, and how renderers share or copy materials. The helpers take no host, yet what they
 * build shows up in RenderWorld.Of(host.Runtime), so each test makes its HeadlessHost before any
 * scene object. From there a test changes a component's state and reads the result back, either
 * from the render world's own lists or from a list that CollectVisible or SortedCameras fills.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        // The position has to be set first, because the direction towards lookAt depends on where
        // the camera stands.
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent<Camera>();
    }

    private static MeshRenderer MakeBox(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1));
    }

    [Fact]
    public void Looking_along_forward_puts_plus_x_on_the_right_and_up_at_the_top()
    {
        using var host = new HeadlessHost();
        // A known screen size gives the expected centre: 1280 / 2 = 640 and 720 / 2 = 360.
        host.Runtime.ScreenInfo.Width = 1280;
        host.Runtime.ScreenInfo.Height = 720;
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 10));

        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        // Z of a screen point is the distance in front of the camera in world units, here 10, not
        // a normalised depth.
        Assert.Equal(10, centre.Z, 3);
        // The bounds lie 60 pixels off the centre, so these two checks pin the direction of each
        // axis without tying the test to an exact field of view.
        Assert.True(right.X > 700, $"+X should be right of the centre, was {right.X}");
        Assert.True(up.Y < 300, $"+Y should be above the centre (smaller y), was {up.Y}");
    }

    [Fact]
    public void A_screen_point_ray_goes_back_through_the_world_point()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 5, -10), new Vector3(0, 0, 0));
        var world = new Vector3(2, 1, 3);

        var screen = cam.WorldToScreenPoint(world);
        // Only X and Y go back in. The depth is dropped, so the ray can be compared with the world
        // point by direction alone.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        var toPoint = Vector3.Normalize(world - origin);
        // For unit vectors a dot product of 0.9999 is an angle of about 0.8 degrees, which leaves
        // room for rounding in the round trip.
        Assert.True(Vector3.Dot(toPoint, dir) > 0.9999f);
    }

    [Fact]
    public void Only_renderers_in_view_on_a_drawn_layer_and_within_culling_distance_are_collected()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        cam.CullingDistance = 50;
        // Clears bit 5 and leaves the others set, so layer 5 is hidden while MakeBox's default
        // layer 0 is drawn.
        cam.CullingMask = ~(1 << 5);
        var ahead = MakeBox("ahead", new Vector3(0, 0, 10));
        MakeBox("behind", new Vector3(0, 0, -10));
        MakeBox("far left", new Vector3(-100, 0, 10));
        MakeBox("too far", new Vector3(0, 0, 80));
        MakeBox("hidden layer", new Vector3(0, 0, 12), layer: 5);
        // A box of size 1 centred at 49.8 reaches from 49.3 to 50.3, across the culling distance
        // of 50. Culling that asked for the whole box to be inside would lose it.
        var edge = MakeBox("half in view", new Vector3(0, 0, 49.8f));
        host.Step();

        var visible = new List<MeshRenderer>();
        RenderWorld.Of(host.Runtime).CollectVisible(cam, 16f / 9f, visible);

        // Sorted by name, so this test does not depend on the order of collection.
        Assert.Equal(new[] { "ahead", "half in view" }, visible.Select(r => r.Name).OrderBy(n => n));
        Assert.Contains(ahead, visible);
        Assert.Contains(edge, visible);
    }

    [Fact]
    public void Cameras_into_textures_draw_first_then_by_depth()
    {
        using var host = new HeadlessHost();
        var front = MakeCamera(Vector3.Zero, Vector3.UnitZ); front.Depth = 5;
        var back = MakeCamera(Vector3.Zero, Vector3.UnitZ); back.Depth = -1;
        // The map camera has the highest depth, 10, so by depth alone it would come last; its
        // target texture is what puts it first.
        var map = MakeCamera(Vector3.UnitY * 10, Vector3.Zero); map.Depth = 10; map.TargetTexture = Texture.CreateRenderTarget(64, 64);
        var sorted = new List<Camera>();

        RenderWorld.Of(host.Runtime).SortedCameras(sorted);

        Assert.Equal(new[] { map, back, front }, sorted);
        // No camera is tagged yet. The answer is back, although front was made earlier and map
        // sorts ahead of it; the tag set next overrides that choice.
        Assert.Same(back, Camera.Main);
        front.Tag = Camera.MainCameraTag;
        Assert.Same(front, Camera.Main);
    }

    [Fact]
    public void Disabled_renderers_and_cameras_leave_the_render_world()
    {
        using var host = new HeadlessHost();
        var box = MakeBox("box", Vector3.Zero);
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var world = RenderWorld.Of(host.Runtime);
        Assert.Contains(box, world.Renderers);

        box.Enabled = false;
        // The box leaves by its own Enabled flag, the camera by its scene object going inactive;
        // both ways must take a component off the lists.
        cam.SceneObject.SetActive(false);

        Assert.DoesNotContain(box, world.Renderers);
        Assert.DoesNotContain(cam, world.Cameras);
        box.Enabled = true;
        Assert.Contains(box, world.Renderers);
    }

    [Fact]
    public void Renderers_switched_off_and_on_are_drawn_in_the_order_they_were_enabled()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var boxes = Enumerable.Range(0, 5).Select(i => MakeBox($"box {i}", new Vector3(i - 2, 0, 10))).ToArray();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));

        // The order goes from 0 1 2 3 4 to 0 2 4 with two off, then 0 2 4 1 once box 1 returns,
        // and 2 4 1 0 after box 0 goes off and on. Box 3 stays off.
        boxes[1].Enabled = false;
        boxes[3].Enabled = false;
        boxes[1].Enabled = true;
        boxes[0].Enabled = false;
        boxes[0].Enabled = true;
        // Back on last, each goes to the end; one switched off is gone from the list and the view.
        var expected = new[] { boxes[2], boxes[4], boxes[1], boxes[0] };
        Assert.Equal(expected, world.Renderers);
        var seen = new List<MeshRenderer>();
        world.CollectVisible(cam, 16f / 9f, seen);
        Assert.Equal(expected, seen);

        // A blinking lamp: the list neither fills with holes nor loses the others' order.
        for (int i = 0; i < 200; i++) boxes[2].Enabled = i % 2 == 1;
        // The last pass, i = 199, is odd, so box 2 ends up enabled and stands last.
        Assert.Equal(new[] { boxes[4], boxes[1], boxes[0], boxes[2] }, world.Renderers);
        SceneObject.Destroy(boxes[4].SceneObject);
        // The list is read after a step, so the test does not require the renderer to be gone the
        // moment Destroy returns.
        host.Step(1);
        Assert.Equal(new[] { boxes[1], boxes[0], boxes[2] }, world.Renderers);
    }

    [Fact]
    public void A_hidden_renderer_stays_in_its_place_but_is_not_seen()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var boxes = Enumerable.Range(0, 3).Select(i => MakeBox($"box {i}", new Vector3(i - 1, 0, 10))).ToArray();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var seen = new List<MeshRenderer>();

        boxes[0].Shown = false;
        world.CollectVisible(cam, 16f / 9f, seen);
        Assert.Equal(new[] { boxes[1], boxes[2] }, seen);
        Assert.True(boxes[0].Enabled);
        Assert.Equal(boxes, world.Renderers);

        // Shown again it keeps the place it had, unlike one switched off and on.
        boxes[0].Shown = true;
        // The list still holds boxes 1 and 2 from the call above; matching exactly three shows
        // that CollectVisible empties it before filling it.
        world.CollectVisible(cam, 16f / 9f, seen);
        Assert.Equal(boxes, seen);
        Assert.Equal(boxes, world.Renderers);
    }

    [Fact]
    public void A_headless_run_never_touches_the_gpu()
    {
        using var host = new HeadlessHost();
        var texture = new Texture(4, 4);
        var box = MakeBox("box", new Vector3(0, 0, 5));
        box.SharedMaterial = new Material("textured") { MainTexture = texture };
        MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // A textured box stands in front of the camera, so these frames do have something to draw;
        // RendererData, where a GPU copy would hang, must still be null.
        host.Step(10);

        Assert.Null(box.Mesh!.RendererData);
        Assert.Null(texture.RendererData);
    }
}

/// <summary>
/// Covers the two ways to reach a renderer's material: SharedMaterial hands out the instance that
/// was assigned, while reading Material swaps in a private copy that both properties return from
/// then on.
/// </summary>
public class MaterialTests
{
    [Fact]
    public void Material_gives_the_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("paint", Color.Red) { Emission = Color.Blue };
        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        var own = a.Material;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Blue, own.Emission);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a shared material drops the private copy, so the next read of Material makes a
        // fresh one.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void A_renderer_without_material_uses_the_default()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("plain").AddComponent<MeshRenderer>();
        Assert.Same(MeshRenderer.DefaultMaterial, r.SharedMaterial);
        Assert.False(r.SharedMaterial.IsTransparent);
        // Transparency follows from the colour's alpha, 0.5 here, with no separate flag set.
        Assert.True(new Material("glass", Color.White.WithAlpha(0.5f)).IsTransparent);
    }
}
