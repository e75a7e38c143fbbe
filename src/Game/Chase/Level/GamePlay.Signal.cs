using System.Collections;
using Engine;

public sealed partial class GamePlay
{
    public const float SignalRedSeconds = 1f;
    public const float SignalTrafficSeconds = 2f;

    /// <summary>
    /// The signal scene, when the robbers run a red light: the signal panel takes the minimap's
    /// place with the red light on, then the light goes dark and the crossing traffic shows, then
    /// the minimap comes back. Once the run has ended the scene gives way at once, and the
    /// minimap the completion hid stays hidden; a signal run after the end plays nothing.
    /// </summary>
    public IEnumerator Signal()
    {
        if (levelEnded) yield break;
        MinimapRender?.SetActive(false);
        signalpannel?.SetActive(true);
        // The waits are written out: a nested routine would be made at every signal.
        for (float t = 0; t < SignalRedSeconds && !levelEnded; t += Time.DeltaTime) yield return null;

        if (!levelEnded)
        {
            redlight?.SetActive(false);
            blacklight?.SetActive(true);
            traffic?.SetActive(true);
            for (float t = 0; t < SignalTrafficSeconds && !levelEnded; t += Time.DeltaTime) yield return null;
        }

        traffic?.SetActive(false);
        signalpannel?.SetActive(false);
        if (!levelEnded) MinimapRender?.SetActive(true);
    }
}
