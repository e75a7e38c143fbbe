namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Its state (playing, position) follows the clip's length on
/// real time whether or not a device makes it heard, so game logic reads the same everywhere.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private AudioSystem? _system;
    private AudioClip? _clip, _voiceClip;
    private object? _voice;
    private State _state;
    private float _position, _volume = 1f, _pitch = 1f;
    /// <summary>In its audio system's list of sources (enabled).</summary>
    internal bool Listed;
    /// <summary>In its audio system's list of sources advanced each frame.</summary>
    internal bool Advanced;
    // The clip's length, kept here: advancing every frame then reads no other object.
    private float _clipLength;
    private bool _mute;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            _clipLength = value?.Length ?? 0f;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; PushVolume(); }
    }

    /// <summary>Playback speed (and tone): 1 is normal, 2 an octave up and twice as short. 0..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (_voice != null) _system?.Backend.SetPitch(_voice, _pitch);
        }
    }

    public bool Mute { get => _mute; set { _mute = value; PushVolume(); } }
    public bool Loop { get; set; }
    /// <summary>Play when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;
    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _position;
        set => _position = _clip == null ? 0 : Math.Clamp(value, 0f, _clip.Length);
    }

    public void Play()
    {
        var system = System;
        if (_clip == null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }
        _state = State.Playing;
        _position = 0;
        if (_clip.Length <= 0) { _state = State.Stopped; system.SyncPlaying(this); return; }
        system.SyncPlaying(this);
        if (EnsureVoice(system)) system.Backend.Play(_voice!);
    }

    public void Stop()
    {
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        _position = 0;
        _system?.SyncPlaying(this);
        if (_voice != null) _system?.Backend.Stop(_voice);
    }

    public void Pause()
    {
        if (_state != State.Playing) return;
        _state = State.Paused;
        _system?.SyncPlaying(this);
        if (_voice != null) _system?.Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        _system?.SyncPlaying(this);
        if (_voice != null) _system?.Backend.Resume(_voice);
    }

    /// <summary>Plays a clip once over whatever this source plays, without changing its state.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Log.Warning($"AudioSource on '{Name}' was given no clip to play once"); return; }
        if (_mute) return;
        System.PlayOneShot(clip, _volume * volumeScale, _pitch);
    }

    private AudioSystem System => _system ??= AudioSystem.Of(SceneObject.Runtime);

    protected override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Remove(this);
    }

    protected override void OnDestroy() => ReleaseVoice();

    internal void Advance(float dt)
    {
        if (_state != State.Playing || _clip == null) return;
        float length = _clipLength;
        _position += dt * _pitch;
        if (_position < length) return;
        if (Loop && length > 0)
        {
            _position %= length;
            if (_voice != null) _system!.Backend.Play(_voice);
        }
        else
        {
            _state = State.Stopped;
            _position = 0;
            _system!.SyncPlaying(this);
            if (_voice != null) _system!.Backend.Stop(_voice);
        }
    }

    internal void SetHeld(bool held)
    {
        if (_state != State.Playing || _voice == null) return;
        if (held) _system!.Backend.Pause(_voice); else _system!.Backend.Resume(_voice);
    }

    internal void PushVolume()
    {
        if (_voice != null && _system != null) _system.Backend.SetVolume(_voice, _mute ? 0f : _volume * _system.MasterVolume);
    }

    internal void ReleaseVoice()
    {
        if (_voice != null) _system?.Backend.ReleaseVoice(_voice);
        _voice = null;
        _voiceClip = null;
    }

    private bool EnsureVoice(AudioSystem system)
    {
        if (!system.Backend.IsAudible) return false;
        if (_voice != null && ReferenceEquals(_voiceClip, _clip)) return true;
        ReleaseVoice();
        _voice = system.Backend.CreateVoice(_clip!);
        if (_voice == null) return false;
        _voiceClip = _clip;
        PushVolume();
        system.Backend.SetPitch(_voice, _pitch);
        return true;
    }
}
