using System.Collections;
using Engine;

public sealed partial class GamePlay
{
    public const float SignalRedSeconds = 1f;
    public const float SignalTrafficSeconds = 2f;

    /// <summary>
    /// The signal scene, when the robbers run a red light: the signal panel takes the minimap's
    /// place with the red light on, then the light goes dark and the crossing traffic shows, then
    /// the minimap comes back.
    /// </summary>
    public IEnumerator Signal()
    {
        MinimapRender?.SetActive(false);
        signalpannel?.SetActive(true);
        yield return new WaitSeconds(SignalRedSeconds);

        redlight?.SetActive(false);
        blacklight?.SetActive(true);
        traffic?.SetActive(true);
        yield return new WaitSeconds(SignalTrafficSeconds);

        traffic?.SetActive(false);
        signalpannel?.SetActive(false);
        MinimapRender?.SetActive(true);
    }
}
