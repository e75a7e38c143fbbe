using Content.Audio;
using Engine;

namespace Game.Tests.Audio;

/// <summary>The menu music made ahead on a worker thread, as the window run does before the window opens.</summary>
public sealed class MenuMusicTests
{
    [Fact]
    public void Music_made_ahead_reaches_the_menu_across_a_new_runtime_and_is_the_same_as_made_on_demand()
    {
        GameSounds.PrepareMenuMusic();
        AudioClip prepared;
        // The window host starts a runtime after the music was asked for; its static reset must not lose it.
        using (new HeadlessHost())
        {
            prepared = GameSounds.MenuMusic;
            Assert.Same(prepared, GameSounds.MenuMusic);
            Assert.Equal("menu music", prepared.Name);
        }
        using (new HeadlessHost())
        {
            var onDemand = GameSounds.MenuMusic;
            Assert.NotSame(prepared, onDemand);
            Assert.Equal(onDemand.SampleRate, prepared.SampleRate);
            Assert.Equal(onDemand.Samples, prepared.Samples);
        }
    }
}
