/*
 * Places trigger boxes and cars in a LevelRunRig level and checks how Signal, ForceTrigger,
 * Character and the robbers' car answer a touch. The tests move a car by holding it at a point and
 * stepping the host, so that the contact arises in the physics and no handler is called directly.
 * Several of them send the police car through as well as the robbers' car, because the answer
 * depends on who touches. The signal scene also runs on timed routines, which the tests follow
 * with Seconds and which must yield when the level ends.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>What the cars touch on the street: traffic signals, force zones, traffic cars and people.</summary>
public sealed class StreetContactTests
{
    private static readonly Vector3 JunctionAt = new(40, 1, 0);

    /// <summary>Drives <paramref name="car"/> through the point and back to where the rig keeps it.</summary>
    private static void PassThrough(LevelRunRig rig, SceneObject car, Vector3 point, Vector3 home)
    {
        // The steps after each move give the physics time to report the contact, and then the
        // separation. Without the return home the car would stay inside the trigger, and a later
        // pass would not be a new entry.
        LevelRunRig.Hold(car, point);
        rig.Host.Step(4);
        LevelRunRig.Hold(car, home);
        rig.Host.Step(4);
    }

    [Fact]
    public void The_robbers_running_a_signal_play_the_signal_scene_once_per_run()
    {
        using var rig = new LevelRunRig();
        var signal = LevelRunRig.Box("Signal", "Untagged", JunctionAt, new Vector3(8, 4, 8), trigger: true);
        signal.AddComponent<Signal>();
        var run = rig.Run;
        rig.SkipIntro();

        // The police car passing changes nothing.
        PassThrough(rig, rig.Police, JunctionAt, LevelRunRig.PoliceStart);
        Assert.False(run.signalpannel!.ActiveSelf);

        // The robbers' pass opens the scene in its red phase: panel and red light on, minimap and
        // traffic off. After SignalRedSeconds the black light and the traffic take over, and after
        // SignalTrafficSeconds the panel closes and the minimap returns.
        PassThrough(rig, rig.Robbers, JunctionAt, LevelRunRig.RobbersParked);
        Assert.True(run.signalpannel.ActiveSelf);
        Assert.False(run.MinimapRender!.ActiveSelf);
        Assert.True(run.redlight!.ActiveSelf);
        Assert.False(run.traffic!.ActiveSelf);
        Assert.Contains("Robbers", rig.Host.LogCapture!.Texts);

        rig.Seconds(GamePlay.SignalRedSeconds);
        Assert.False(run.redlight.ActiveSelf);
        Assert.True(run.blacklight!.ActiveSelf);
        Assert.True(run.traffic.ActiveSelf);

        rig.Seconds(GamePlay.SignalTrafficSeconds);
        Assert.False(run.traffic.ActiveSelf);
        Assert.False(run.signalpannel.ActiveSelf);
        Assert.True(run.MinimapRender.ActiveSelf);

        // Spent: the next pass plays nothing.
        run.redlight.SetActive(true);
        // The red light was switched on by hand just before, and the log is counted afterwards, so
        // a replay would show in the panel, the minimap or a second "Robbers" line.
        PassThrough(rig, rig.Robbers, JunctionAt, LevelRunRig.RobbersParked);
        rig.Seconds(0.5);
        Assert.False(run.signalpannel.ActiveSelf);
        Assert.True(run.MinimapRender.ActiveSelf);
        Assert.Equal(1, rig.Host.LogCapture.Texts.Count(t => t == "Robbers"));
    }

    [Fact]
    public void Running_a_signal_plays_a_scene_made_as_the_run_started_and_allocates_nothing()
    {
        using var rig = new LevelRunRig();
        // Two signals are needed because one that has played is spent. The second, 30 units
        // further along z, still plays after the first, so being spent belongs to the single
        // signal and not to the level.
        var junctions = new[] { JunctionAt, JunctionAt + new Vector3(0, 0, 30) };
        foreach (var at in junctions) LevelRunRig.Box("Signal", "Untagged", at, new Vector3(8, 4, 8), trigger: true).AddComponent<Signal>();
        rig.SkipIntro();
        // The first signal run in this fresh world also grows the physics layer's lists of contact events once.
        PassThrough(rig, rig.Robbers, junctions[0], LevelRunRig.RobbersParked);
        // The first scene must be over before the trace starts, otherwise an open panel below
        // could be left from the first junction and prove nothing about the second.
        rig.Seconds(GamePlay.SignalRedSeconds + GamePlay.SignalTrafficSeconds);
        Assert.False(rig.Run.signalpannel!.ActiveSelf);

        // Traces only the contact phase of Signal, with the panel check inside the block, so that
        // an empty list means the scene started without allocating and not that no contact took
        // place.
        using (var contacts = new TracedAllocations(typeof(Signal), FramePhase.Contact, rig.Host))
        {
            PassThrough(rig, rig.Robbers, junctions[1], LevelRunRig.RobbersParked);
            Assert.True(rig.Run.signalpannel.ActiveSelf);
            Assert.Empty(contacts.Bytes);
        }
        rig.Seconds(GamePlay.SignalRedSeconds + GamePlay.SignalTrafficSeconds);
        Assert.False(rig.Run.signalpannel.ActiveSelf);
    }

    /// <summary>The level ends while the signal scene plays, or before the robbers reach the signal.</summary>
    [Theory]
    [InlineData("rams", true)]
    [InlineData("clock", true)]
    [InlineData("rams", false)]
    [InlineData("clock", false)]
    public void The_signal_scene_gives_way_to_the_end_of_the_run(string ending, bool signalFirst)
    {
        using var rig = new LevelRunRig(levelTime: 30f);
        var signal = LevelRunRig.Box("Signal", "Untagged", JunctionAt, new Vector3(8, 4, 8), trigger: true);
        signal.AddComponent<Signal>();
        var run = rig.Run;
        rig.SkipIntro();
        // Kept as a local function because the same pass is made either before or after the end of
        // the level, depending on signalFirst.
        void RunTheSignal() => PassThrough(rig, rig.Robbers, JunctionAt, LevelRunRig.RobbersParked);
        if (ending == "rams")
        {
            // Two counted hits are made up front, with the cool-down waited out after each. A
            // single further ram then ends the level at once, even while the signal scene is
            // playing.
            rig.Ram();
            rig.Seconds(Detection.CoolDownSeconds + 0.1);
            rig.Ram();
            rig.Seconds(Detection.CoolDownSeconds + 0.1);
        }

        // With signalFirst the panel is seen open before the level ends, so finding it closed
        // later means the ending shut it. Without it, the robbers pass the signal after the end
        // and the scene must not start at all.
        if (signalFirst) { RunTheSignal(); Assert.True(run.signalpannel!.ActiveSelf); }
        if (ending == "rams") rig.Ram();
        else { run.timevalue = 0.05f; rig.Host.Step(6); }
        Assert.True(run.levelEnded);
        // Played on at full speed (as after the loading panel), so that slowed routines would show.
        Time.Scale = 1f;
        if (!signalFirst) RunTheSignal();
        rig.Host.Step(2);
        Assert.False(run.signalpannel!.ActiveSelf);
        Assert.False(run.traffic!.ActiveSelf);

        // The completion hides the minimap; the failure leaves the screen as it was.
        bool minimapAtEnd = ending == "clock" && !signalFirst;
        // Waits for the signal's two phases and the completion's two delays together, so that a
        // routine left running would have had time to switch something on again.
        rig.Seconds(GamePlay.SignalRedSeconds + GamePlay.SignalTrafficSeconds + GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds);
        Assert.False(run.signalpannel.ActiveSelf);
        // The minimap is on only when the clock ran out and no signal was run. With "rams" the
        // completion hides it; with "clock" after a signal it stays hidden as the interrupted
        // scene left it, because the failure does not restore it.
        Assert.Equal(minimapAtEnd, run.MinimapRender!.ActiveSelf);
        Assert.True(run.completepannel!.ActiveSelf || run.failpannel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void A_force_zone_pushes_the_player_along_its_world_direction_whatever_the_heading(float yawDegrees)
    {
        using var rig = new LevelRunRig();
        var zone = LevelRunRig.Box("Force Zone", "Untagged", JunctionAt, new Vector3(30, 6, 30), trigger: true);
        zone.AddComponent<ForceTrigger>();
        rig.SkipIntro();
        var body = rig.Police.GetComponent<Rigidbody>()!;
        // The zone is 30 wide, so it reaches 15 units from its centre; 40 units along x is well
        // outside, and moving back to the centre is a real entry.
        var outside = JunctionAt + new Vector3(40, 0, 0);
        LevelRunRig.Hold(rig.Police, outside);
        // Turning the car must not turn the push. A push along the car's own axis would point
        // elsewhere at 90 and 200 degrees and fail the same expected vector.
        rig.Police.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        rig.Host.Step(2);

        LevelRunRig.Hold(rig.Police, JunctionAt);
        rig.Host.Step(3);
        // An impulse of 10 on a body of mass 2.
        var pushed = new Vector3(0, 0, 10f / LevelRunRig.PoliceMass);
        // An impulse changes velocity by impulse divided by mass, so 10 on a mass of 2 gives 5
        // along z. The tolerance of 0.05 allows for small changes during the steps.
        Assert.True(Vector3.Distance(pushed, body.Velocity) < 0.05f, $"velocity {body.Velocity}");

        // Staying in the zone gives no further push; driving in again gives another.
        rig.Host.Step(20);
        Assert.True(Vector3.Distance(pushed, body.Velocity) < 0.05f, $"velocity {body.Velocity} after staying");
        LevelRunRig.Hold(rig.Police, outside);
        rig.Host.Step(2);
        // The car has to be at rest again before the second entry. Otherwise the two pushes would
        // add up to 10 along z, and the check for 5 would fail.
        Assert.Equal(Vector3.Zero, body.Velocity);
        LevelRunRig.Hold(rig.Police, JunctionAt);
        rig.Host.Step(3);
        Assert.True(Vector3.Distance(pushed, body.Velocity) < 0.05f, $"velocity {body.Velocity} on the second entry");
    }

    [Fact]
    public void A_force_zone_leaves_other_cars_alone()
    {
        using var rig = new LevelRunRig();
        var zone = LevelRunRig.Box("Force Zone", "Untagged", JunctionAt, new Vector3(30, 6, 30), trigger: true);
        zone.AddComponent<ForceTrigger>();
        rig.SkipIntro();
        LevelRunRig.Hold(rig.Robbers, JunctionAt);
        rig.Host.Step(3);
        // The robbers' car is held in the middle of the zone, where the police car would have
        // gained speed, so exactly zero velocity shows that no push was given.
        Assert.Equal(Vector3.Zero, rig.Robbers.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void A_traffic_car_the_robbers_hit_vanishes_and_the_wreck_burns_where_the_robbers_are()
    {
        using var rig = new LevelRunRig();
        // During the intro the robbers' car is held still, so its position is exactly known.
        Assert.True(rig.Robbers.GetComponent<Rigidbody>()!.IsKinematic);
        var robbersAt = rig.Robbers.Transform.Position;
        // Traffic car and bystander have the same size and stand 1.8 units to either side of the
        // robbers. They differ in their tag, so the tag decides which of them vanishes.
        var trafficAt = robbersAt + new Vector3(1.8f, 0, 0);
        var car = LevelRunRig.Box("Traffic Car", ChaseTags.TrafficCar, trafficAt, new Vector3(2, 1.5f, 3), trigger: false, dynamic: true);
        var bystander = LevelRunRig.Box("Parked Van", "Untagged", robbersAt + new Vector3(-1.8f, 0, 0), new Vector3(2, 1.5f, 3), trigger: false, dynamic: true);
        rig.Host.Step(3);

        Assert.False(car.IsAlive());
        Assert.True(bystander.IsAlive());
        var wrecks = SceneObject.FindAllWithTag(LevelRunRig.WreckTag);
        // Exactly one wreck: neither the van's contact nor a repeated contact during the three
        // steps may make another.
        var wreck = Assert.Single(wrecks);
        Assert.True(Vector3.Distance(robbersAt, wreck.Transform.Position) < 0.01f, $"the effect is at {wreck.Transform.Position}");
        Assert.Equal(Quaternion.Identity, wreck.Transform.Rotation);
        // Nothing of the police's chase changes.
        Assert.Equal(0, rig.Detection.counter);
        Assert.Equal(1f, rig.DamageBar.FillAmount);
    }

    [Fact]
    public void People_vanish_when_the_robbers_touch_them_and_stay_for_the_police()
    {
        using var rig = new LevelRunRig();
        var person = LevelRunRig.Box("Pedestrian", "Untagged", JunctionAt, new Vector3(1, 2, 1), trigger: true);
        person.AddComponent<Character>();
        rig.SkipIntro();

        // The police car goes first, because a person the robbers have touched is inactive and
        // could no longer show that the police leave people standing.
        PassThrough(rig, rig.Police, JunctionAt, LevelRunRig.PoliceStart);
        Assert.True(person.ActiveSelf);
        PassThrough(rig, rig.Robbers, JunctionAt, LevelRunRig.RobbersParked);
        Assert.False(person.ActiveSelf);
    }
}
