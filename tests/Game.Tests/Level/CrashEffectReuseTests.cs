/*
 * Checks how the robbers' car shows crash effects: spent ones are switched off and used again, a
 * set made ahead serves the first crashes, and a new one is made only when all are burning. Each
 * test sets the effect template on the level run first, then stages crashes with Crash and counts
 * the active effects with ShownEffects. Object ids tell effects made ahead from those made at a
 * crash.
 */
using System.Numerics;
using Content.Gameplay.Effects;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Level;

public sealed class CrashEffectReuseTests
{
    /// <summary>
    /// Holds the robbers at the given spot and puts a traffic car beside them, its near side 0.8
    /// from their centre, so that the two touch within three steps. The returned car is already
    /// destroyed.
    /// </summary>
    private static SceneObject Crash(LevelRunRig rig, Vector3 robbersAt)
    {
        LevelRunRig.Hold(rig.Robbers, robbersAt);
        var car = LevelRunRig.Box("Traffic Car", ChaseTags.TrafficCar, robbersAt + new Vector3(1.8f, 0, 0), new Vector3(2, 1.5f, 3), trigger: false, dynamic: true);
        rig.Host.Step(3);
        Assert.False(car.IsAlive(), "the traffic car the robbers hit vanishes");
        return car;
    }

    /// <summary>
    /// Inactive objects are left out of the search, so a spent or waiting effect does not count as
    /// shown.
    /// </summary>
    private static SceneObject[] ShownEffects() =>
        SceneObject.FindComponents<CrashEffect.Lifetime>().Select(l => l.SceneObject).ToArray();

    [Fact]
    public void A_played_crash_effect_is_shown_again_at_the_next_crash_and_plays_from_the_start()
    {
        using var rig = new LevelRunRig();
        rig.Run.Particleprefabs = CrashEffect.Template();
        var first = rig.Robbers.Transform.Position;
        Crash(rig, first);
        var effect = Assert.Single(ShownEffects());
        Assert.True(Vector3.Distance(first, effect.Transform.Position) < 0.01f);

        // Runs half a second past the effect's life, at 60 steps a second, so that it has surely
        // been switched off.
        rig.Host.Step((int)((CrashEffect.LifeSeconds + 0.5f) * 60));
        Assert.True(effect.IsAlive());
        Assert.False(effect.ActiveSelf);
        Assert.Empty(ShownEffects());

        // Twelve metres on, so an effect left at its old place would fail the position check.
        var second = first + new Vector3(0, 0, 12);
        Crash(rig, second);
        Assert.Same(effect, Assert.Single(ShownEffects()));
        Assert.True(Vector3.Distance(second, effect.Transform.Position) < 0.01f, $"the effect is at {effect.Transform.Position}");
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        Assert.Contains(effect.GetComponentsInChildren<ParticleSystem>(), ps => ps.ParticleCount > 0);

        // A crash while that one still burns gets an instance of its own.
        Crash(rig, second + new Vector3(0, 0, 12));
        var both = ShownEffects();
        Assert.Equal(2, both.Length);
        Assert.Contains(effect, both);
    }

    [Fact]
    public void The_first_crash_wakes_the_effect_made_while_the_level_loaded_where_the_robbers_are()
    {
        using var rig = new LevelRunRig();
        rig.Run.Particleprefabs = CrashEffect.Template();
        rig.RobberCar.PrepareCrashEffect();
        rig.Host.Step(2);
        Assert.Empty(ShownEffects()); // made, but switched off until a crash
        // Ids grow as objects are made, so a lower id than this mark's proves an effect existed
        // before the crash.
        int madeBefore = new SceneObject("Mark").Id;

        // The robbers are moved after the effects were made, which shows that the place is taken
        // at the crash.
        var at = rig.Robbers.Transform.Position + new Vector3(0, 0, 7);
        Crash(rig, at);
        var effect = Assert.Single(ShownEffects());
        Assert.True(effect.Id < madeBefore, "the crash shows the effect made ahead, not a new one");
        Assert.Null(effect.Transform.Parent);
        Assert.True(Vector3.Distance(at, effect.Transform.Position) < 0.01f, $"the effect is at {effect.Transform.Position}");
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        Assert.Contains(effect.GetComponentsInChildren<ParticleSystem>(), ps => ps.ParticleCount > 0);
        Assert.Contains(effect.GetComponentsInChildren<AudioSource>(), a => a.IsPlaying);
    }

    [Fact]
    public void Crashes_while_others_still_burn_show_the_effects_made_while_the_level_loaded_and_allocate_nothing()
    {
        using var rig = new LevelRunRig();
        rig.Run.Particleprefabs = CrashEffect.Template();
        rig.RobberCar.PrepareCrashEffect();
        // The runtime's own lists first see this many effects at once, as a chase's earlier effects would have made them.
        var warm = Enumerable.Range(0, RobberCar.CrashEffectsAtOnce).Select(_ => SceneObject.Instantiate(rig.Run.Particleprefabs)).ToArray();
        rig.Host.Step(2);
        // These must be gone before the crashes, or they would be counted among the shown effects.
        foreach (var w in warm) SceneObject.Destroy(w);
        rig.Host.Step(2);
        int madeBefore = new SceneObject("Mark").Id;

        var at = rig.Robbers.Transform.Position;
        // Only allocations in RobberCar's contact phase are traced, so the traffic cars that Crash
        // builds do not count.
        using (var contacts = new TracedAllocations(typeof(RobberCar), FramePhase.Contact))
        {
            // The crashes follow each other after three steps, so the earlier effects are still
            // burning and each crash needs another one.
            for (int i = 0; i < RobberCar.CrashEffectsAtOnce; i++) Crash(rig, at + new Vector3(0, 0, 12 * i));
            Assert.Empty(contacts.Bytes);
        }
        var shown = ShownEffects();
        Assert.Equal(RobberCar.CrashEffectsAtOnce, shown.Length);
        Assert.All(shown, e => Assert.True(e.Id < madeBefore, "each crash shows an effect made ahead"));
        Assert.All(shown, e => Assert.Contains(e.GetComponentsInChildren<AudioSource>(), a => a.IsPlaying && !a.Mute));

        // One more than that gets an instance of its own.
        Crash(rig, at + new Vector3(0, 0, 12 * RobberCar.CrashEffectsAtOnce));
        Assert.Equal(RobberCar.CrashEffectsAtOnce + 1, ShownEffects().Length);
    }

    [Fact]
    public void Effects_made_while_the_level_loads_stay_silent_and_unseen_until_a_crash()
    {
        using var rig = new LevelRunRig();
        rig.Run.Particleprefabs = CrashEffect.Template();
        rig.RobberCar.PrepareCrashEffect();
        rig.Host.Step(30);

        Assert.Empty(ShownEffects());
        // The effects made ahead are switched off, so they are found only when inactive objects
        // are included.
        var made = SceneObject.FindComponents<CrashEffect.Lifetime>(includeInactive: true);
        Assert.Equal(RobberCar.CrashEffectsAtOnce, made.Length);
        Assert.All(made, l => Assert.All(l.GetComponentsInChildren<AudioSource>(includeInactive: true), a => Assert.False(a.IsPlaying)));
        Assert.All(made, l => Assert.All(l.GetComponentsInChildren<ParticleSystem>(includeInactive: true), ps => Assert.Equal(0, ps.ParticleCount)));
        // Asking again (the level run and the robbers' car both do) makes no more.
        rig.RobberCar.PrepareCrashEffect();
        Assert.Equal(RobberCar.CrashEffectsAtOnce, SceneObject.FindComponents<CrashEffect.Lifetime>(includeInactive: true).Length);
    }
}
