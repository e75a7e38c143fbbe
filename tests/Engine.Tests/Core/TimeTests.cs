/*
 * Checks the engine clock: how the time scale, long frames and scene loads affect frame deltas and
 * the number of fixed steps. Components that count or record their FixedStep calls are placed in a
 * headless engine, which is then advanced by known amounts of time.
 */
using Engine;

namespace Engine.Tests.Core;

public class TimeTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float LastDelta;
        protected override void FixedStep() { Steps++; LastDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// The expected count is scale * seconds / 0.02, for example 0.5 * 1.0 / 0.02 = 25 and 0.01 *
    /// 2.0 / 0.02 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 50)]
    [InlineData(0.5f, 1.0, 25)]
    [InlineData(0f, 5.0, 0)]
    [InlineData(0.01f, 2.0, 1)]
    public void Fixed_steps_follow_scaled_time(float scale, double seconds, int expected)
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("f").AddComponent<FixedCounter>();
        Time.Scale = scale;
        host.AdvanceRealTime(seconds);
        // One step fewer is accepted, since rounding can leave the last step just short. At scale
        // zero the count must be exactly 0.
        Assert.InRange(c.Steps, expected - 1, expected);
        if (c.Steps > 0) Assert.Equal(0.02f, c.LastDelta, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(100)]
    public void A_single_load_starts_the_fixed_steps_afresh(int framesBefore)
    {
        // 50 fixed steps a second against 60 frames: which frames get a step depends on what
        // was left of a step when the scene opened, and that must not depend on the frames before.
        var stepFrames = new List<int>();
        var registry = new SceneRegistry()
            .Register("Menu", _ => new SceneObject("menu"))
            .Register("Level", _ => new SceneObject("level").AddComponent<StepFrames>().Frames = stepFrames);
        using var host = new HeadlessHost(registry);
        host.LoadScene("Menu");
        host.Step(framesBefore);
        host.LoadScene("Level");
        // Frames are counted from here because the absolute frame number differs with
        // framesBefore.
        int opened = Time.FrameCount;
        host.Step(30);
        Assert.Equal(ExpectedStepFrames, stepFrames.Select(f => f - opened));
    }

    // Frames after the load frame that carry a fixed step, starting from nothing left over.
    private static readonly int[] ExpectedStepFrames = { 2, 3, 4, 5, 6, 8, 9, 10, 11, 12, 14, 15, 16, 17, 18, 20, 21, 22, 23, 24, 26, 27, 28, 29, 30 };

    private sealed class StepFrames : Component
    {
        public List<int> Frames = new();
        protected override void FixedStep() => Frames.Add(Time.FrameCount);
    }

    [Fact]
    public void A_long_stall_is_capped_for_frame_deltas_but_real_time_stays_true()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("f").AddComponent<FixedCounter>();
        host.Step(1, 5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(5f, Time.RealTimeSinceStartup, 3);
        // The steps follow the capped delta: 5 s uncapped would make 250 of them.
        Assert.InRange(c.Steps, 1, (int)Math.Ceiling(Time.MaximumDeltaTime / 0.02f));
    }

    [Fact]
    public void Scaled_and_unscaled_deltas_and_a_refused_negative_scale()
    {
        using var host = new HeadlessHost();
        Time.Scale = 0.5f;
        host.Step(1, 0.1f);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Time.Scale = -1f;
        // A refused value leaves the previous scale in force.
        Assert.Equal(0.5f, Time.Scale);
        Assert.True(host.LogCapture!.Contains("Time scale -1 refused"));
    }
}
