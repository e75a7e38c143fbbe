using System.Runtime.CompilerServices;
using Content.City;
using Content.Gameplay;

namespace Game.Tests.City;

/// <summary>The districts handed to the levels: made once while in use, not all kept for the whole session.</summary>
public sealed class DistrictLayoutsTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Visit(int level) => new(DistrictLayouts.For(level));

    [Fact]
    public void The_last_district_is_handed_out_again_and_one_left_behind_is_freed_at_the_next_collection()
    {
        var left = Visit(2);
        var current = DistrictLayouts.For(5);
        Assert.Same(current, DistrictLayouts.For(5));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(left.IsAlive, "the district of a level left behind is still held");
        Assert.Same(current, DistrictLayouts.For(5));
        // Asked for again, the freed district comes back the same as it was made.
        var again = DistrictLayouts.For(2);
        var fresh = CityPresets.ForLevel(2).Generate();
        Assert.Equal(fresh.Buildings.Count, again.Buildings.Count);
        Assert.Equal(fresh.Graph.Edges.Count, again.Graph.Edges.Count);
    }
}
