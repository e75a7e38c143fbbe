/*
 * Exercises OwnedCopies and SweepClock with plain objects in place of GPU data: a mesh holds its
 * Copy in RendererData, and the release callbacks only note names. OwnedCopies releases a copy
 * once its mesh has been collected or holds a different one, and SweepClock.Tick tells the caller
 * on which frame to look. The outcome depends on what the garbage collector can still reach, so
 * where references live matters throughout.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Rendering;

/// <summary>The bookkeeping of the window's GPU copies (no GPU needed): which copies are freed, and when.</summary>
public sealed class GpuCopiesTests
{
    private sealed class Copy { public required string Name { get; init; } }

    private static readonly List<Mesh> Level = new();

    /// <summary>A mesh of a level with its GPU copy, old enough to sit in the oldest generation; the level then lets go of it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LeftLevelMesh(OwnedCopies<Mesh, Copy> copies)
    {
        var mesh = new Mesh("left level") { RendererData = new Copy { Name = "left" } };
        copies.Add(mesh, (Copy)mesh.RendererData);
        Level.Add(mesh);
        // The static list keeps the mesh reachable, so it survives both collections and moves up
        // one generation each time, from 0 to 2.
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(mesh));
        Level.Clear();
        // Only a weak reference leaves the method. As it is not inlined, no local of the caller
        // can keep the mesh alive.
        return new WeakReference(mesh);
    }

    [Fact]
    public void A_left_levels_copies_are_freed_a_few_frames_after_the_change_also_from_the_oldest_generation()
    {
        var copies = new OwnedCopies<Mesh, Copy>(m => m.RendererData);
        var kept = new Mesh("kept") { RendererData = new Copy { Name = "kept" } };
        copies.Add(kept, (Copy)kept.RendererData);
        var left = LeftLevelMesh(copies);
        var clock = new SweepClock();
        var released = new List<string>();

        clock.ScenesReplaced();
        int frames = 0;
        // The margin of 5 frames ends the loop if nothing is ever released, so the test fails on
        // its asserts and does not hang.
        while (released.Count == 0 && frames < SweepClock.CollectFramesAfterSceneChange + 5)
        {
            frames++;
            if (clock.Tick()) copies.ReleaseOrphans(c => released.Add(c.Name));
        }

        Assert.False(left.IsAlive, "the left level's mesh was not collected");
        Assert.Equal(new[] { "left" }, released);
        Assert.Equal(SweepClock.CollectFramesAfterSceneChange, frames);
        Assert.Equal(1, copies.Count);
        // Without this the runtime may treat kept as dead after its last use, and its copy could
        // then be released as an orphan too.
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadGarbage()
    {
        // What building a level leaves behind: many short-lived arrays, some surviving a collection or two.
        var survivors = new List<byte[]>();
        int sum = 0;
        for (int i = 0; i < 40_000; i++)
        {
            var a = new byte[1000];
            sum += a.Length;
            if (i % 4 == 0) survivors.Add(a);
            // Collecting before the clear lets up to 2,500 listed arrays survive and be promoted
            // before they turn into garbage.
            if (i % 10_000 == 0) { GC.Collect(); survivors.Clear(); }
        }
        return sum;
    }

    [Fact]
    public void The_collection_after_a_change_hands_back_what_the_collector_no_longer_needs()
    {
        LoadGarbage();
        var clock = new SweepClock();
        clock.ScenesReplaced();
        // The results of Tick are ignored: only the collection that comes with the last of these
        // frames matters here.
        for (int i = 0; i < SweepClock.CollectFramesAfterSceneChange; i++) clock.Tick();

        var info = GC.GetGCMemoryInfo();
        // Committed beyond the live heap stays resident through a chase, which allocates too little for another collection.
        Assert.True(info.TotalCommittedBytes - info.HeapSizeBytes < 2 * 1024 * 1024,
            $"{info.TotalCommittedBytes} bytes committed for a heap of {info.HeapSizeBytes}");
    }

    [Fact]
    public void A_copy_is_freed_once_its_owner_has_a_new_one_and_each_copy_only_once()
    {
        var copies = new OwnedCopies<Mesh, Copy>(m => m.RendererData);
        var mesh = new Mesh();
        var first = new Copy { Name = "first" };
        mesh.RendererData = first;
        copies.Add(mesh, first);
        var released = new List<string>();

        // The mesh still points at first, so this sweep must leave it alone.
        copies.ReleaseOrphans(c => released.Add(c.Name));
        Assert.Empty(released);

        var second = new Copy { Name = "second" };
        mesh.RendererData = second;
        copies.Add(mesh, second);
        copies.ReleaseOrphans(c => released.Add(c.Name));
        Assert.Equal(new[] { "first" }, released);

        copies.ReleaseAll(c => released.Add(c.Name));
        // The second call finds nothing left, so second is not released twice.
        copies.ReleaseAll(c => released.Add(c.Name));
        Assert.Equal(new[] { "first", "second" }, released);
        Assert.Equal(0, copies.Count);
    }
}
