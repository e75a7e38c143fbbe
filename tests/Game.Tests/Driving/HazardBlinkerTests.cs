/*
 * Steps a blinking lamp for four seconds and follows its renderer frame by frame. The lamp stands
 * 10 m in front of the camera, so whether it is collected as visible hangs on Shown alone; Enabled
 * and its place in the render world's list must stay as they were throughout.
 */
using System.Numerics;
using Content.Gameplay.Vehicles;
using Engine;

namespace Game.Tests.Driving;

public sealed class HazardBlinkerTests
{
    [Fact]
    public void The_lamps_switch_two_and_a_half_times_a_second_without_leaving_the_render_world()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Current;
        var lamps = new SceneObject("Hazard Lights");
        lamps.Transform.Position = new Vector3(0, 0, 10);
        var renderer = lamps.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1));
        lamps.AddComponent<HazardBlinker>(b => b.target = renderer);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        int slot = IndexOf(world, renderer);
        var seen = new List<MeshRenderer>();

        int switches = 0, shownFrames = 0, frames = 0;
        bool last = renderer.Shown;
        for (int i = 0; i < 240; i++)
        {
            host.AdvanceRealTime(1 / 60.0);
            frames++;
            if (renderer.Shown != last) switches++;
            last = renderer.Shown;
            if (last) shownFrames++;
            Assert.True(renderer.Enabled);
            // An unchanged index shows that blinking did not take the renderer out and add it
            // again at the end.
            Assert.Equal(slot, IndexOf(world, renderer));
            world.CollectVisible(camera, 16f / 9f, seen);
            Assert.Equal(last, seen.Contains(renderer));
        }
        // Four seconds: ten switches, lit half of the time.
        Assert.InRange(switches, 9, 11);
        // At 2.5 switches a second each state lasts 0.4 s, or 24 frames; 240 frames give about 120
        // lit ones, and 117 to 123 pass.
        Assert.InRange(shownFrames, frames / 2 - 3, frames / 2 + 3);
    }

    private static int IndexOf(RenderWorld world, MeshRenderer renderer)
    {
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], renderer)) return i;
        return -1;
    }
}
