/*
 * Checks that the latest facade atlas is reused while an earlier one can be garbage collected and
 * later rebuilt with equal pixels.
 */
using System.Runtime.CompilerServices;
using Content.City;

namespace Game.Tests.City;

/// <summary>The facade atlases: one per palette and share of lit windows, not all kept for the whole session.</summary>
public sealed class CityTexturesTests
{
    /// <summary>
    /// Kept out of line so that no local of the test method can hold the atlas alive; only a weak
    /// reference and a pixel copy leave this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Atlas, byte[] Pixels) Visit(IReadOnlyList<Engine.Color> palette, float lit)
    {
        var atlas = CityTextures.FacadeAtlas(palette, lit);
        return (new WeakReference(atlas), atlas.Pixels.ToArray());
    }

    [Fact]
    public void The_last_atlas_is_handed_out_again_and_one_left_behind_is_freed_and_made_the_same_when_asked_again()
    {
        var (left, leftPixels) = Visit(CityPalettes.Harbour, 0.3f);
        var current = CityTextures.FacadeAtlas(CityPalettes.OldTown, 0.5f);
        Assert.Same(current, CityTextures.FacadeAtlas(CityPalettes.OldTown, 0.5f));
        Assert.NotSame(current, CityTextures.FacadeAtlas(CityPalettes.OldTown, 0.2f));
        // The 0.2 request came last, so the 0.5 atlas is requested again to be the latest one
        // before collecting.
        current = CityTextures.FacadeAtlas(CityPalettes.OldTown, 0.5f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass collects objects whose finalizers ran after the first.
        GC.Collect();

        Assert.False(left.IsAlive, "the facade atlas of a level left behind is still held");
        Assert.Same(current, CityTextures.FacadeAtlas(CityPalettes.OldTown, 0.5f));
        var again = CityTextures.FacadeAtlas(CityPalettes.Harbour, 0.3f);
        Assert.Equal(leftPixels, again.Pixels);
    }
}
