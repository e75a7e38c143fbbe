/*
 * Rams the police car into the robbers' car through LevelRunRig and checks what a hit leaves
 * behind: Detection's counter, the fill of the damage bar, the smoke, the blast and the end of the
 * run. Each test builds its own rig and skips the intro before the first contact, so its counts
 * start at zero. The time a test lets pass between two rams decides whether the second one counts,
 * and the third counted hit ends the level.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>Rams on the robbers' car: the cool-down, the damage bar, the smoke and the third hit that wins.</summary>
public sealed class RammingTests
{
    /// <summary>
    /// A gap of 1.6 seconds still swallows the second ram and 2.1 lets it through, which places the
    /// end of the cool-down between the two without testing the exact instant.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(1.6, 1)]
    [InlineData(2.1, 2)]
    [InlineData(3.0, 2)]
    public void A_second_ram_counts_only_after_the_cool_down(double gapSeconds, int counted)
    {
        using var rig = new LevelRunRig();
        rig.SkipIntro();
        rig.Ram();
        rig.Seconds(gapSeconds);
        rig.Ram();

        Assert.Equal(counted, rig.Detection.counter);
        Assert.Equal(counted, rig.Host.LogCapture!.Texts.Count(t => t == "Hit"));
        // A counted hit takes one decrement off a bar that starts at 1, so a swallowed ram must
        // leave the bar alone as well. With a decrement of 0.33, two hits leave 0.34.
        Assert.Equal(1f - counted * rig.RobberCar.decrement, rig.DamageBar.FillAmount, 3);
    }

    [Fact]
    public void Each_of_the_first_two_hits_smokes_and_the_third_completes_and_freezes_both_cars()
    {
        using var rig = new LevelRunRig();
        rig.SkipIntro();

        rig.Ram();
        Assert.True(rig.Smoke.ActiveSelf);
        Assert.True(rig.Run.bombblast!.IsPlaying);
        // This wait must also outlast the cool-down, or the next ram would not raise the counter
        // to 2.
        rig.Seconds(RobberCar.SmokeSeconds);
        Assert.False(rig.Smoke.ActiveSelf);

        // Stopped by hand, so that IsPlaying after the next ram can only come from that hit and
        // not from the first blast still running.
        rig.Run.bombblast.Stop();
        rig.Ram();
        Assert.Equal(2, rig.Detection.counter);
        Assert.True(rig.Smoke.ActiveSelf);
        Assert.True(rig.Run.bombblast.IsPlaying);
        Assert.False(rig.Run.missionComplete!.SceneObject.ActiveSelf);

        rig.Seconds(RobberCar.SmokeSeconds);
        rig.Run.bombblast.Stop();
        rig.Ram();
        Assert.Equal(3, rig.Detection.counter);
        // The third hit starts the completion, not another smoke and blast.
        Assert.False(rig.Smoke.ActiveSelf);
        Assert.False(rig.Run.bombblast.IsPlaying);
        Assert.True(rig.Run.missionComplete.SceneObject.ActiveSelf);
        Assert.Equal(GamePlay.BlasterText, rig.Run.missionComplete.Value);
        Assert.True(rig.Police.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(rig.Robbers.GetComponent<Rigidbody>()!.IsKinematic);
        // Three hits leave a sliver of the bar, never less than empty.
        Assert.Equal(0.01f, rig.DamageBar.FillAmount, 3);

        // The complete panel follows both delays in turn; the extra 0.1 second carries the run
        // past the boundary.
        rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 0.1);
        Assert.True(rig.Run.completepannel!.ActiveSelf);
        Assert.Equal(1, rig.Count("Level 1 Complete"));
    }

    [Fact]
    public void The_hits_before_the_last_run_routines_made_and_a_smoke_woken_as_the_run_started_and_allocate_nothing()
    {
        using var rig = new LevelRunRig();
        rig.SkipIntro();
        // Only the first two hits are traced, since the third starts the completion. The bytes are
        // checked before the block ends, while the trace still covers the contact phase.
        using (var hits = new TracedAllocations(typeof(Detection), FramePhase.Contact, rig.Host))
        {
            rig.Ram();
            rig.Seconds(Detection.CoolDownSeconds + 0.1);
            rig.Ram();
            Assert.Equal(2, rig.Detection.counter);
            Assert.Empty(hits.Bytes);
        }
        // The routines still do their work: the second smoke and cool-down end as the first did.
        Assert.True(rig.Smoke.ActiveSelf);
        Assert.Contains(rig.Smoke.GetComponentsInChildren<ParticleSystem>(), ps => ps.ParticleCount > 0);
        Assert.True(rig.Detection.isRobberCarHit);
        rig.Seconds(RobberCar.SmokeSeconds);
        Assert.False(rig.Smoke.ActiveSelf);
        Assert.False(rig.Detection.isRobberCarHit);
        rig.Ram();
        Assert.Equal(3, rig.Detection.counter);
    }

    [Fact]
    public void Without_a_damage_bar_a_hit_logs_a_warning_and_still_counts()
    {
        using var rig = new LevelRunRig();
        rig.RobberCar.hit = null;
        rig.SkipIntro();
        rig.RamThreeTimes();

        Assert.Equal(3, rig.Host.LogCapture!.Texts.Count(t => t == "fillamount is  not assigned"));
        // The rig's own bar stays full because the car lost its reference to it, while counter and
        // level end go on without the bar.
        Assert.Equal(1f, rig.DamageBar.FillAmount);
        Assert.Equal(3, rig.Detection.counter);
        Assert.True(rig.Run.levelEnded);
    }

    [Fact]
    public void Bumping_into_anything_but_the_robbers_counts_nothing()
    {
        using var rig = new LevelRunRig();
        rig.SkipIntro();
        var placed = LevelRunRig.PoliceStart + new System.Numerics.Vector3(0, 0, 3.3f);
        var traffic = LevelRunRig.Box("Traffic Car", ChaseTags.TrafficCar, placed, new(2, 1.5f, 3), trigger: false, dynamic: true);
        rig.Host.Step(4);

        // Proves that the contact happened: without this push, the zero counts below would also
        // pass if the cars had missed each other.
        Assert.True(System.Numerics.Vector3.Distance(placed, traffic.Transform.Position) > 0.01f, "the two cars touched");
        Assert.Equal(0, rig.Detection.counter);
        Assert.False(rig.Detection.isRobberCarHit);
        Assert.True(traffic.IsAlive());
        Assert.Equal(1f, rig.DamageBar.FillAmount);
    }
}
