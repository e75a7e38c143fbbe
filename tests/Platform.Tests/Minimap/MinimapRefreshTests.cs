using Engine;
using Platform.Minimap;

namespace Platform.Tests.Minimap;

/// <summary>How often the map camera draws: every few frames, and no more often than its rate a second of real time.</summary>
public class MinimapRefreshTests
{
    [Theory]
    [InlineData(30, 2, 25f, 15)]     // the phone's frame rate: every second frame, as before the rate limit
    [InlineData(60, 2, 25f, 25)]     // every second or third frame
    [InlineData(100, 2, 25f, 25)]
    [InlineData(144, 1, 25f, 25)]
    [InlineData(100, 2, 0f, 50)]     // no rate limit: every second frame
    [InlineData(100, 1, 0f, 100)]
    public void Pictures_a_second_follow_the_frame_count_and_the_rate_limit(int fps, int every, float maxPerSecond, int expected)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Map Camera").AddComponent<MinimapCamera>(m => { m.RefreshEvery = every; m.MaxRefreshesPerSecond = maxPerSecond; });
        const int Seconds = 10;
        // Frame times wobble by a tenth either way, as a busy machine's do.
        var random = new Random(7);
        double now = 100;
        int drawn = 0;
        for (int frame = 0; frame < fps * Seconds; frame++)
        {
            if (camera.RefreshDue(frame, now)) drawn++;
            now += (1.0 + (random.NextDouble() - 0.5) * 0.2) / fps;
        }
        Assert.InRange(drawn / (double)Seconds, expected - 1, expected + 1);
    }

    [Fact]
    public void The_first_frame_draws_and_a_frame_too_soon_does_not()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Map Camera").AddComponent<MinimapCamera>();
        Assert.True(camera.RefreshDue(5, 10.0));
        Assert.False(camera.RefreshDue(6, 10.01));
        Assert.False(camera.RefreshDue(7, 10.02));
        Assert.True(camera.RefreshDue(8, 10.04));
    }

    [Fact]
    public void Between_pictures_the_camera_stays_on_and_only_skips_drawing()
    {
        using var host = new HeadlessHost();
        var screen = new SceneObject("Main Camera").AddComponent<Camera>();
        var map = new SceneObject("Map Camera").AddComponent<MinimapCamera>(m => { m.RefreshEvery = 2; m.MaxRefreshesPerSecond = 0; });
        var skipped = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            host.Step(1);
            skipped.Add(map.Camera!.SkipsDrawing);
            // Switched off, it would leave the render world and back at every picture.
            Assert.True(map.Camera.Enabled);
            Assert.Contains(map.Camera, Camera.AllCameras);
            Assert.Same(screen, Camera.Main);
        }
        Assert.Equal(new[] { false, true, false, true, false, true }, skipped);
    }
}
