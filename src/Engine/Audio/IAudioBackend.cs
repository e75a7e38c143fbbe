namespace Engine;

/// <summary>
/// The sound device behind the audio system. Sources keep their own state (playing, position);
/// the device only makes it heard, so a silent device changes nothing else.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing is heard (no device, headless).</summary>
    bool IsAudible { get; }
    /// <summary>A voice that can play <paramref name="clip"/>; null when it cannot be made.</summary>
    object? CreateVoice(AudioClip clip);
    void Play(object voice);
    void Stop(object voice);
    void Pause(object voice);
    void Resume(object voice);
    void SetVolume(object voice, float volume);
    void SetPitch(object voice, float pitch);
    void ReleaseVoice(object voice);
}

/// <summary>No device: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public object? CreateVoice(AudioClip clip) => null;
    public void Play(object voice) { }
    public void Stop(object voice) { }
    public void Pause(object voice) { }
    public void Resume(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPitch(object voice, float pitch) { }
    public void ReleaseVoice(object voice) { }
    public void Dispose() { }
}
