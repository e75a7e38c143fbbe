using System.Collections;
using Engine;

namespace Corvant;

/// <summary>Starts the plug-in's watchdog when the game starts, then refreshes its handler twice.</summary>
public sealed class UseOfPrefListner : Component
{
    public const long WaitTimeMs = 2000;

    protected override void Awake()
    {
        SceneObject.KeepAcrossScenes(SceneObject);
        PrefListner.StartListening();
        PrefListner.SetHandler();
        StartRoutine(Schedule());
    }

    // Scaled time: at 1 s the wait time, at 2 s and 3 s the handler again.
    private IEnumerator Schedule()
    {
        yield return new WaitSeconds(1f);
        PrefListner.UpdateWaitTime(WaitTimeMs);
        PrefListner.SetHandler();
        yield return new WaitSeconds(1f);
        PrefListner.SetHandler();
        yield return new WaitSeconds(1f);
        PrefListner.SetHandler();
    }
}
