using Engine;

namespace Game.Tests.Level;

/// <summary>Rain follows the level the run plays, also when the stored level number is out of range and was clamped.</summary>
public sealed class RainTests
{
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(12, true)] // played as the last level, index 7
    [InlineData(-3, false)] // played as the first, index 0
    public void Rain_falls_on_the_level_played(int stored, bool rain)
    {
        using var rig = new LevelRunRig(stored);
        rig.Host.Step(2);
        Assert.Equal(Math.Clamp(stored, 0, LevelRunRig.LevelCount - 1), rig.Run.LevelIndex);
        Assert.Equal(rain, rig.Detection.rainparticle!.ActiveSelf);
        Assert.Equal(rain, rig.Run.rainSound!.Loop);
    }
}
