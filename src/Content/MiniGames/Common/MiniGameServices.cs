using Content.Services;
using Corvant.Ads;
using Engine;

namespace Content.MiniGames;

/// <summary>Services a mini-game needs when it is opened on its own (from the command line) rather than over the chase game.</summary>
internal static class MiniGameServices
{
    /// <summary>
    /// With nothing underneath, no first scene has started the services: start them and the ads
    /// controller, so the double button can get a rewarded ad as it would over the chase game.
    /// </summary>
    public static void StartIfOpenedAlone()
    {
        if (Scenes.SceneCount > 1) return;
        ServiceBootstrap.Start();
        _ = AdsController.Instance;
    }
}
