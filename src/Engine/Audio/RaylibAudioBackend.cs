using Raylib_cs;

namespace Engine;

/// <summary>
/// Plays through raylib's audio device. Each clip is loaded once while voices use it; each source gets its
/// own voice (an alias of the clip's sound). Without a sound card, <see cref="TryStart"/> gives null.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend() { }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public bool Playing;
    }

    /// <summary>Opens the device, or logs why there is no sound and gives null.</summary>
    public static RaylibAudioBackend? TryStart()
    {
        if (!LooksLikeThereIsADevice(out string why))
        {
            Log.Info($"Audio is silent: {why}");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio is silent: the sound device could not be opened");
                return null;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Audio is silent: {e.Message}");
            return null;
        }
        Log.Info("Audio device ready");
        return new RaylibAudioBackend();
    }

    /// <summary>Skips opening the device when the machine plainly has none (it only prints errors).</summary>
    private static bool LooksLikeThereIsADevice(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))) return true;
        why = "no sound card or sound server found";
        return false;
    }

    public bool IsAudible => !_disposed;

    public object? CreateVoice(AudioClip clip)
    {
        if (_disposed) return null;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = LoadSound(clip);
            if (!Raylib.IsSoundValid(sound)) { Log.Warning($"Sound '{clip.Name}' could not be loaded into the device"); return null; }
            _sounds[clip] = sound;
        }
        var voice = new Voice { Sound = Raylib.LoadSoundAlias(sound), Clip = clip };
        _voices.Add(voice);
        return voice;
    }

    private static unsafe Sound LoadSound(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = AudioClip.ToPcm16(clip.Samples[i]);
        fixed (short* data = pcm)
        {
            // raylib counts frames (samples per channel) in this field.
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Play(object voice) { if (voice is Voice v && !_disposed) { Raylib.PlaySound(v.Sound); v.Playing = true; } }
    public void Stop(object voice) { if (voice is Voice v && !_disposed) { Raylib.StopSound(v.Sound); v.Playing = false; } }
    public void Pause(object voice) { if (voice is Voice v && !_disposed) Raylib.PauseSound(v.Sound); }
    public void Resume(object voice) { if (voice is Voice v && !_disposed) Raylib.ResumeSound(v.Sound); }
    public void SetVolume(object voice, float volume) { if (voice is Voice v && !_disposed) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f)); }
    public void SetPitch(object voice, float pitch) { if (voice is Voice v && !_disposed) Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch)); }

    public void ReleaseVoice(object voice)
    {
        if (voice is not Voice v || _disposed || !_voices.Remove(v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        // The clip's own copy goes when its last voice does, so scenes that make clips do not pile them up.
        if (!_voices.Any(o => ReferenceEquals(o.Clip, v.Clip)) && _sounds.Remove(v.Clip, out var sound)) Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _disposed = true;
        Raylib.CloseAudioDevice();
    }
}
