using Engine;

namespace Corvant;

/// <summary>
/// Closes the application after <see cref="idleCloseTime"/> seconds of real time without a touch,
/// whatever the time scale. On a desktop a key press or a held key, a gamepad button or stick,
/// and a pointer press count as a touch, so a player who steers with the keyboard is never
/// closed on mid-chase. In the background the plug-in's watchdog holds the remaining time.
/// </summary>
public sealed class CloseOnIdle : Component
{
    public const float idleCloseTime = 360;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    /// <summary>Despite its name: the deadline, the real time of the last touch plus 360 s.</summary>
    public float lastInteractionTime;
    private bool closing;

    protected override void Awake()
    {
        SceneObject.KeepAcrossScenes(SceneObject);
        lastInteractionTime = Time.RealTimeSinceStartup + idleCloseTime;
    }

    protected override void Update()
    {
        float now = Time.RealTimeSinceStartup;
        if (Touched()) lastInteractionTime = now + idleCloseTime;
        if (lastInteractionTime < now && !closing)
        {
            closing = true;
            Log.Error("aaaInteracted_Bef close");
            Application.Quit();
        }
    }

    private static bool Touched()
    {
        if (Input.TouchCount > 0 || Input.AnyInputThisFrame) return true;
        foreach (var k in AllKeys) if (Input.IsKeyDown(k)) return true;
        if (Input.IsGamepadConnected)
            foreach (var b in AllButtons) if (Input.IsGamepadButtonDown(b)) return true;
        return false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        float now = Time.RealTimeSinceStartup;
        if (paused)
        {
            long delay = 1000;
            if (lastInteractionTime > now)
            {
                delay = (long)Math.Round(lastInteractionTime - now, MidpointRounding.AwayFromZero) * 1000;
                if (delay < 1) delay = 1000;
            }
            PrefListner.ReadyToClose(delay);
        }
        else
        {
            lastInteractionTime = now + idleCloseTime;
            PrefListner.CancelToClose();
        }
    }
}
