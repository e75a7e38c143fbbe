using Engine;

/// <summary>
/// Applies the stored volumes to a screen's music and click sources, but only once the settings
/// panel has been opened ("Setting" is 1); before that the screens keep the volumes they were built with.
/// </summary>
public static class StoredVolumes
{
    public static void Apply(AudioSource? buttonclick, AudioSource? backgroundSound)
    {
        if (Preferences.GetInt(ProgressKeys.Setting) != 1) return;
        if (buttonclick.IsAlive()) buttonclick!.Volume = Preferences.GetFloat(ProgressKeys.Volume);
        if (backgroundSound.IsAlive()) backgroundSound!.Volume = Preferences.GetFloat(ProgressKeys.Music);
    }
}
