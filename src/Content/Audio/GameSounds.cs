using Engine;

namespace Content.Audio;

/// <summary>
/// The menus' sounds, made in code once per run: a background loop for the menus, a brighter one
/// for the garage, and the button click. Volumes here are the scenes' own; the player's stored
/// volumes, once the settings panel has been opened, replace them on the sources.
/// </summary>
public static class GameSounds
{
    /// <summary>The volumes the screens are built with (the sliders start here too).</summary>
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultClickVolume = 0.8f;

    private static AudioClip? _menu, _garage, _click;

    static GameSounds()
    {
        EngineRuntime.RegisterStaticReset(() => { _menu = _garage = _click = null; });
    }

    // Made on a worker thread while the window opens; survives the static reset, as the clip is always the same.
    private static Task<AudioClip>? _menuPreparing;

    /// <summary>A calm minor loop of eight bars.</summary>
    public static AudioClip MenuMusic => _menu ??= TakePreparedMenuMusic() ?? MakeMenuMusic();

    /// <summary>
    /// Starts making the menu music on a worker thread, so the first menu does not wait for it.
    /// Call it before the window opens; <see cref="MenuMusic"/> then takes the result.
    /// </summary>
    public static void PrepareMenuMusic() => _menuPreparing ??= Task.Run(MakeMenuMusic);

    private static AudioClip MakeMenuMusic() => ClipSynth.MusicLoop(bpm: 100, bars: 8, rootMidi: 45, minor: true, volume: 0.5f, name: "menu music");

    private static AudioClip? TakePreparedMenuMusic()
    {
        var preparing = _menuPreparing;
        if (preparing == null) return null;
        _menuPreparing = null;
        try { return preparing.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warning($"The menu music could not be made ahead ({e.Message}); making it now");
            return null;
        }
    }

    /// <summary>A livelier major loop for the garage and level selection.</summary>
    public static AudioClip GarageMusic => _garage ??= ClipSynth.MusicLoop(bpm: 118, bars: 8, rootMidi: 43, minor: false, volume: 0.5f, name: "garage music");

    public static AudioClip Click => _click ??= ClipSynth.Click(0.7f, "button click");

    /// <summary>A looping music source on <paramref name="owner"/> that starts when the scene does.</summary>
    public static AudioSource AddMusic(SceneObject owner, AudioClip clip, float volume = DefaultMusicVolume) =>
        owner.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = true;
            a.Volume = volume;
            a.PlayOnAwake = true;
        });

    /// <summary>The click source; screens play it from every button.</summary>
    public static AudioSource AddClick(SceneObject owner, float volume = DefaultClickVolume) =>
        owner.AddComponent<AudioSource>(a =>
        {
            a.Clip = Click;
            a.Volume = volume;
        });
}
