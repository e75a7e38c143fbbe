using Engine;
using Engine.UI;
using Platform.Minimap;

namespace Platform.Tests.Minimap;

/// <summary>The map camera draws its texture only as far as the picture shows it on screen, and the picture shows just that part.</summary>
public class MinimapPictureTests
{
    // The display is 380 canvas units across (plus its 8-unit frame inside a 396 square) on a 1920x1080 canvas.
    [Theory]
    [InlineData(1280, 720, 512, 254)]    // 380 · 2/3 = 253.3 pixels on screen
    [InlineData(1920, 1080, 512, 380)]
    [InlineData(3840, 2160, 512, 512)]   // shown larger than the texture: all of it
    [InlineData(1280, 720, 128, 128)]
    public void The_camera_draws_the_pictures_size_and_the_picture_shows_that_part(int width, int height, int textureSize, int drawn)
    {
        using var host = new HeadlessHost();
        host.Runtime.ScreenInfo.Width = width;
        host.Runtime.ScreenInfo.Height = height;
        var camera = new SceneObject("Map Camera").AddComponent<MinimapCamera>(m => m.TextureSize = textureSize);
        var canvas = UiBuilder.Canvas("Canvas");
        var display = MinimapDisplay.Create(canvas.Transform, camera);
        host.Step(2);

        float part = (float)drawn / textureSize;
        var image = display.GetComponentInChildren<RawImage>()!;
        Assert.Equal(drawn, Math.Min(camera.ShownPixels, textureSize));
        Assert.Equal(new Rect(0, 0, part, part), camera.Camera!.Viewport);
        Assert.Equal(camera.Camera.Viewport, image.UvRect);
        // The drawn texels are square, so the map keeps its proportions.
        Assert.Equal(1f, camera.Camera.Aspect, 3);
    }

    [Fact]
    public void A_picture_resized_with_the_window_follows_and_a_camera_alone_draws_its_whole_texture()
    {
        using var host = new HeadlessHost();
        host.Runtime.ScreenInfo.Width = 1920;
        host.Runtime.ScreenInfo.Height = 1080;
        var camera = new SceneObject("Map Camera").AddComponent<MinimapCamera>(m => m.TextureSize = 512);
        var lone = new SceneObject("Other Map Camera").AddComponent<MinimapCamera>(m => m.TextureSize = 512);
        var display = MinimapDisplay.Create(UiBuilder.Canvas("Canvas").Transform, camera);
        host.Step(2);
        Assert.Equal(380, camera.ShownPixels);

        host.Runtime.ScreenInfo.Width = 1280;
        host.Runtime.ScreenInfo.Height = 720;
        host.Step(2);

        Assert.Equal(254, camera.ShownPixels);
        Assert.Equal(camera.Camera!.Viewport, display.GetComponentInChildren<RawImage>()!.UvRect);
        Assert.Equal(new Rect(0, 0, 1, 1), lone.Camera!.Viewport);
    }
}
