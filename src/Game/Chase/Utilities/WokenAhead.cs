using Engine;

/// <summary>
/// Objects that wait switched off until the chase needs them, woken once while the level loads
/// and switched off again before any frame shows them: their first wake's work (awake calls, the
/// objects and lists they make) is then part of the load instead of a frame of the chase. Their
/// sounds are muted meanwhile, so nothing that plays when switched on is heard.
/// </summary>
public static class WokenAhead
{
    /// <summary>Wakes <paramref name="obj"/> and switches it off again; one already on is left as it is.</summary>
    public static void Wake(SceneObject? obj)
    {
        if (obj == null || obj.ActiveSelf) return;
        var silenced = obj.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(a => !a.Mute).ToArray();
        foreach (var sound in silenced) sound.Mute = true;
        obj.SetActive(true);
        obj.SetActive(false);
        foreach (var sound in silenced) sound.Mute = false;
    }
}
