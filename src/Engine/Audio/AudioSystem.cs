namespace Engine;

/// <summary>
/// Keeps time for every audio source on real time (the game's time scale does not stretch sound)
/// and hands playback to the device. While the application is in the background, or the listener
/// is paused, sources hold where they are.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _sources = new();
    // The listed sources that are playing: only they move on each frame (the rest are not visited).
    private readonly List<AudioSource> _playing = new();
    private readonly List<(object Voice, float Remaining)> _oneShots = new();
    private float _masterVolume = 1f;
    private bool _holding;

    public AudioSystem(IAudioBackend? backend = null)
    {
        Backend = backend ?? new SilentAudioBackend();
    }

    internal static AudioSystem Of(EngineRuntime runtime) => runtime.GetOrAddSystem(() => new AudioSystem());
    public static AudioSystem Current => Of(EngineRuntime.Current);

    public IAudioBackend Backend { get; }
    public bool IsAudible => Backend.IsAudible;
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Multiplies every source's volume (0..1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            foreach (var s in _sources) s.PushVolume();
        }
    }

    /// <summary>Holds all sound (a pause menu).</summary>
    public bool Paused { get; set; }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
        s.Listed = true;
        SyncPlaying(s);
    }

    internal void Remove(AudioSource s)
    {
        _sources.Remove(s);
        s.Listed = false;
        SyncPlaying(s);
    }

    /// <summary>Keeps <paramref name="s"/> among the sources advanced each frame exactly while it is listed and playing.</summary>
    internal void SyncPlaying(AudioSource s)
    {
        bool advanced = s.Listed && s.IsPlaying;
        if (advanced == s.Advanced) return;
        s.Advanced = advanced;
        if (advanced) _playing.Add(s);
        else _playing.Remove(s);
    }

    internal void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!Backend.IsAudible || _holding) return;
        var voice = Backend.CreateVoice(clip);
        if (voice == null) return;
        Backend.SetVolume(voice, Math.Clamp(volume, 0f, 1f) * _masterVolume);
        Backend.SetPitch(voice, pitch);
        Backend.Play(voice);
        _oneShots.Add((voice, clip.Length / MathF.Max(0.01f, pitch)));
    }

    public void EarlyFrame()
    {
        bool hold = Paused || (EngineRuntime.TryGetCurrent(out var rt) && rt.IsPaused);
        if (hold != _holding)
        {
            _holding = hold;
            foreach (var s in _sources) s.SetHeld(hold);
        }
        if (hold) return;
        float dt = Time.UnscaledDeltaTime;
        // By index, without a copy: a source that ends leaves the list as it advances; the others
        // only talk to the backend, which adds or removes no source.
        for (int i = 0; i < _playing.Count;)
        {
            var source = _playing[i];
            source.Advance(dt);
            if (i < _playing.Count && ReferenceEquals(_playing[i], source)) i++;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, remaining) = _oneShots[i];
            remaining -= dt;
            if (remaining > 0) { _oneShots[i] = (voice, remaining); continue; }
            Backend.ReleaseVoice(voice);
            _oneShots.RemoveAt(i);
        }
    }

    public void Shutdown()
    {
        foreach (var s in _sources.ToArray()) s.ReleaseVoice();
        foreach (var (voice, _) in _oneShots) Backend.ReleaseVoice(voice);
        _oneShots.Clear();
        Backend.Dispose();
    }
}

/// <summary>The ears of the scene: master volume and pause for every sound.</summary>
public static class AudioListener
{
    public static float Volume { get => AudioSystem.Current.MasterVolume; set => AudioSystem.Current.MasterVolume = value; }
    public static bool Pause { get => AudioSystem.Current.Paused; set => AudioSystem.Current.Paused = value; }
}
