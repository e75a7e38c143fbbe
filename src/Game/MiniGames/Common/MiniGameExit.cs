using System.Collections;
using Engine;

namespace MiniGames;

/// <summary>Leaving a mini-game opened over the chase game: the game's time comes back and the mini-game's scene goes.</summary>
public static class MiniGameExit
{
    /// <summary>Longer than a count-up, so the wallet is written before the scene goes.</summary>
    public const float DelaySeconds = 0.6f;

    /// <summary>Waits in real time (the game's time is stopped), sets the time scale back to 1 and unloads <paramref name="sceneName"/>.</summary>
    public static IEnumerator Unload(string sceneName)
    {
        yield return new WaitRealSeconds(DelaySeconds);
        Time.Scale = 1f;
        Scenes.UnloadAsync(sceneName);
    }
}
