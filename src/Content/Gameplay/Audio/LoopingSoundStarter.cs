using Engine;

namespace Content.Gameplay.Audio;

/// <summary>
/// Starts a source once something has set it to loop, and keeps it going while the game runs at
/// full speed. The chase rules make the rain sound loop on the rain levels; this is what starts it.
/// </summary>
public sealed class LoopingSoundStarter : Component
{
    public AudioSource? source;

    protected override void Update()
    {
        if (source == null || !source.Loop || source.IsPlaying) return;
        source.Play();
    }
}
