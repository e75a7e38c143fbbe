using Engine;

namespace Content.Gameplay.Audio;

/// <summary>The chase's sounds, made in code once per run: siren, rain, crash blast, the arrest call and a crash thud.</summary>
public static class ChaseSounds
{
    private static AudioClip? _siren, _rain, _blast, _arrested, _crash;

    static ChaseSounds()
    {
        EngineRuntime.RegisterStaticReset(() => { _siren = _rain = _blast = _arrested = _crash = null; });
    }

    public static AudioClip Siren => _siren ??= ClipSynth.Siren(cycleSeconds: 1.1f, cycles: 2, volume: 0.28f, name: "siren");

    /// <summary>Steady rain: dull noise, long enough that the loop does not show.</summary>
    public static AudioClip Rain => _rain ??= ClipSynth.Noise(4f, 0.22f, Envelope.Flat, brightness: 0.35f, seed: 5, name: "rain");

    /// <summary>A thump and a hiss when a ram lands.</summary>
    public static AudioClip Blast => _blast ??= ClipSynth.Mix("blast",
        ClipSynth.Sweep(160f, 40f, 0.5f, Waveform.Sine, 0.6f, new Envelope(0.005f, 0.2f, 0.3f, 0.25f)),
        ClipSynth.Noise(0.7f, 0.35f, new Envelope(0.005f, 0.25f, 0.2f, 0.3f), brightness: 0.6f, seed: 9));

    /// <summary>The arrest call: a short police-radio chirp and two falling tones.</summary>
    public static AudioClip Arrested => _arrested ??= ClipSynth.Concat("you are arrested",
        ClipSynth.Noise(0.12f, 0.18f, Envelope.Pluck, brightness: 0.9f, seed: 3),
        ClipSynth.Sequence(new[] { new Note(ClipSynth.Midi(76), 0.5f), new Note(ClipSynth.Midi(72), 0.5f), new Note(ClipSynth.Midi(67), 1f) },
            bpm: 150, wave: Waveform.Square, volume: 0.22f, envelope: Envelope.Pluck));

    /// <summary>Metal on metal, for a traffic car the robbers wreck.</summary>
    public static AudioClip Crash => _crash ??= ClipSynth.Mix("crash",
        ClipSynth.Noise(0.6f, 0.4f, new Envelope(0.002f, 0.15f, 0.25f, 0.3f), brightness: 0.8f, seed: 21),
        ClipSynth.Sweep(220f, 60f, 0.35f, Waveform.Square, 0.2f, Envelope.Pluck));

    public static AudioSource Source(SceneObject owner, AudioClip clip, float volume, bool loop = false, bool playOnAwake = false) =>
        owner.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Volume = volume;
            a.Loop = loop;
            a.PlayOnAwake = playOnAwake;
        });
}
