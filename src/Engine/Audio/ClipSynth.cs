using System.Runtime.CompilerServices;

namespace Engine;

public enum Waveform { Sine, Square, Triangle, Sawtooth, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick start, steady, short tail.</summary>
    public static Envelope Default => new(0.01f, 0.05f, 0.8f, 0.08f);
    /// <summary>A plucked or struck note.</summary>
    public static Envelope Pluck => new(0.005f, 0.15f, 0.25f, 0.12f);
    /// <summary>A slow pad.</summary>
    public static Envelope Pad => new(0.25f, 0.3f, 0.7f, 0.4f);
    /// <summary>No shaping: full level throughout (loops that must join without a click).</summary>
    public static Envelope Flat => new(0, 0, 1, 0);

    /// <summary>The level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds (release included).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Level(float t, float length)
    {
        if (t < 0 || t > length) return 0;
        float releaseStart = MathF.Max(0, length - Release);
        float level = Held(t);
        if (t > releaseStart && Release > 0)
        {
            float atRelease = Math.Clamp(Held(releaseStart), 0, 1);
            level = MathF.Min(level, atRelease * (1 - (t - releaseStart) / Release));
        }
        return Math.Clamp(level, 0, 1);
    }

    /// <summary>The level while the note is held: attack, decay, then sustain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Held(float t)
    {
        if (t < Attack) return Attack > 0 ? t / Attack : 1;
        if (t < Attack + Decay) return 1 - (1 - Sustain) * ((t - Attack) / Decay);
        return Sustain;
    }
}

/// <summary>A note of a sequence: frequency in Hz (0 for a rest) and length in beats.</summary>
public readonly record struct Note(float Frequency, float Beats);

/// <summary>
/// Makes the game's sounds in code: tones, sweeps, noise, chords, note sequences, and the
/// engine hum, siren, click and background loops built from them. Mono, 44.1 kHz.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;
    private const float MaxSeconds = 120f;

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static AudioClip Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, string name = "tone") =>
        Sweep(frequency, frequency, seconds, wave, volume, envelope, name);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, string name = "sweep")
    {
        var s = Buffer(seconds, out int n);
        var env = envelope ?? Envelope.Default;
        var random = new Random(7);
        double phase = 0;
        float len = n / (float)SampleRate;
        fromHz = MathF.Max(1, fromHz); toHz = MathF.Max(1, toHz);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = fromHz * MathF.Pow(toHz / fromHz, n > 1 ? i / (float)(n - 1) : 0);
            s[i] = Osc(wave, phase, random) * volume * env.Level(t, len);
            phase += f / SampleRate;
        }
        return new AudioClip(name, s);
    }

    /// <summary>Noise; <paramref name="brightness"/> 1 is white, lower is duller (a one-pole low-pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Noise(float seconds, float volume = 0.4f, Envelope? envelope = null, float brightness = 1f, int seed = 1, string name = "noise")
    {
        var s = Buffer(seconds, out int n);
        var env = envelope ?? Envelope.Default;
        var random = new Random(seed);
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0, len = n / (float)SampleRate;
        for (int i = 0; i < n; i++)
        {
            y += a * ((random.NextSingle() * 2 - 1) - y);
            s[i] = y * volume * env.Level(i / (float)SampleRate, len) / MathF.Sqrt(a);
        }
        Normalize(s, volume);
        return new AudioClip(name, s);
    }

    public static AudioClip Chord(float[] frequencies, float seconds, Waveform wave = Waveform.Triangle, float volume = 0.4f, Envelope? envelope = null, string name = "chord")
    {
        var s = Buffer(seconds, out int n);
        if (frequencies.Length == 0) return new AudioClip(name, s);
        foreach (var f in frequencies) AddTone(s, 0, n, f, wave, volume / frequencies.Length, envelope ?? Envelope.Default);
        return new AudioClip(name, s);
    }

    /// <summary>Notes one after another at <paramref name="bpm"/> beats per minute.</summary>
    public static AudioClip Sequence(IReadOnlyList<Note> notes, float bpm, Waveform wave = Waveform.Square, float volume = 0.3f, Envelope? envelope = null, string name = "sequence")
    {
        float beat = 60f / Math.Clamp(bpm, 20f, 400f);
        var s = Buffer(notes.Sum(x => MathF.Max(0, x.Beats)) * beat, out int n);
        int at = 0;
        foreach (var note in notes)
        {
            int len = (int)(MathF.Max(0, note.Beats) * beat * SampleRate);
            if (note.Frequency > 0) AddTone(s, at, Math.Min(len, n - at), note.Frequency, wave, volume, envelope ?? Envelope.Pluck);
            at += len;
        }
        return new AudioClip(name, s);
    }

    /// <summary>
    /// A background loop: bass, chords and an arpeggio over a four-chord progression, a whole number
    /// of bars long so it repeats without a seam.
    /// </summary>
    public static AudioClip MusicLoop(float bpm = 112, int bars = 4, int rootMidi = 45, bool minor = true, float volume = 0.35f, string name = "music loop")
    {
        bars = Math.Clamp(bars, 1, 16);
        float beat = 60f / Math.Clamp(bpm, 40f, 240f);
        int barSamples = (int)(4 * beat * SampleRate);
        var s = new float[barSamples * bars];
        int[] progression = minor ? new[] { 0, 8, 3, 10 } : new[] { 0, 7, 9, 5 };
        int[] triad = minor ? new[] { 0, 3, 7 } : new[] { 0, 4, 7 };
        // Every note ends inside its bar, so the bars are made side by side (the first menu waits
        // for this loop); each sample still sums its notes in the same order.
        Parallel.For(0, bars, bar =>
        {
            int root = rootMidi + progression[bar % progression.Length];
            int start = bar * barSamples;
            // Bass on every beat.
            for (int b = 0; b < 4; b++)
                AddTone(s, start + (int)(b * beat * SampleRate), (int)(beat * 0.9f * SampleRate), Midi(root - 12), Waveform.Triangle, volume * 0.55f, Envelope.Pluck);
            // A soft chord for the whole bar.
            foreach (var step in triad)
                AddTone(s, start, barSamples, Midi(root + 12 + step), Waveform.Sine, volume * 0.16f, new Envelope(0.05f, 0.2f, 0.8f, 0.05f));
            // Arpeggio in eighth notes.
            for (int e = 0; e < 8; e++)
            {
                int step = triad[e % 3] + (e >= 6 ? 12 : 0);
                AddTone(s, start + (int)(e * beat / 2 * SampleRate), (int)(beat / 2 * 0.8f * SampleRate), Midi(root + 24 + step), Waveform.Square, volume * 0.12f, Envelope.Pluck);
            }
        });
        Normalize(s, volume);
        return new AudioClip(name, s);
    }

    /// <summary>A motor's low hum that loops seamlessly (whole cycles of every part).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip EngineHum(float baseHz = 55f, float seconds = 1f, float volume = 0.35f, string name = "engine hum")
    {
        seconds = MathF.Max(0.1f, MathF.Round(seconds * 10) / 10);
        baseHz = MathF.Round(MathF.Max(10, baseHz) * seconds) / seconds;
        var s = Buffer(seconds, out int n);
        // Every part repeats a whole number of times in the clip, so its end meets its start.
        var random = new Random(3);
        var rumble = new (double Cycles, double Phase, double Level)[6];
        for (int k = 0; k < rumble.Length; k++) rumble[k] = (Math.Round((9 + k * 4) * seconds), random.NextDouble() * Math.Tau, 0.12 / (k + 1));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double p = baseHz * t;
            double v = 0.6 * Math.Sin(p * Math.Tau) + 0.3 * Math.Sin(2 * p * Math.Tau + 0.5) + 0.15 * Math.Sin(3 * p * Math.Tau + 1.1);
            double pulse = 0.8 + 0.2 * Math.Sin(t / seconds * 4 * Math.Tau);
            double r = 0;
            foreach (var (cycles, phase, level) in rumble) r += level * Math.Sin(t / seconds * cycles * Math.Tau + phase);
            s[i] = (float)((v * pulse + r) * volume);
        }
        Normalize(s, volume);
        return new AudioClip(name, s);
    }

    /// <summary>A police siren: a wail rising and falling, <paramref name="cycles"/> times.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Siren(float cycleSeconds = 1.2f, int cycles = 2, float lowHz = 650f, float highHz = 1350f, float volume = 0.3f, string name = "siren")
    {
        cycleSeconds = MathF.Max(0.2f, cycleSeconds);
        var s = Buffer(cycleSeconds * Math.Max(1, cycles), out int n);
        // Nudge the pitch so the clip holds a whole number of waves and loops without a click.
        double waves = (lowHz + highHz) / 2.0 * n / SampleRate;
        double k = Math.Max(1, Math.Round(waves)) / waves;
        lowHz = (float)(lowHz * k);
        highHz = (float)(highHz * k);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double sweep = 0.5 - 0.5 * Math.Cos(t / cycleSeconds * Math.Tau);
            double f = lowHz + (highHz - lowHz) * sweep;
            double x = phase - Math.Floor(phase);
            phase += f / SampleRate;
            // A triangle with some square in it sounds like a horn speaker.
            float tri = (float)(4 * Math.Abs(x - 0.5) - 1);
            float sq = x < 0.5 ? 1 : -1;
            s[i] = (tri * 0.75f + sq * 0.25f) * volume;
        }
        return new AudioClip(name, s);
    }

    /// <summary>A short UI click.</summary>
    public static AudioClip Click(float volume = 0.5f, string name = "click")
    {
        var tick = Sweep(2200, 900, 0.035f, Waveform.Sine, volume, new Envelope(0.001f, 0.01f, 0.4f, 0.02f), name);
        var noise = Noise(0.02f, volume * 0.5f, new Envelope(0.0005f, 0.005f, 0.2f, 0.012f), 0.6f, 11, name);
        return Mix(name, tick, noise);
    }

    /// <summary>Clips played together (as long as the longest), kept within -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int n = clips.Length == 0 ? 0 : clips.Max(c => c.Samples.Length);
        var s = new float[n];
        foreach (var c in clips) for (int i = 0; i < c.Samples.Length; i++) s[i] += c.Samples[i];
        Limit(s);
        return new AudioClip(name, s);
    }

    /// <summary>Clips played one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        var s = new float[clips.Sum(c => c.Samples.Length)];
        int at = 0;
        foreach (var c in clips) { c.Samples.CopyTo(s, at); at += c.Samples.Length; }
        return new AudioClip(name, s);
    }

    // ---- building blocks ----
    // The loops below run millions of times while the first scene builds, before the runtime
    // would have promoted them from its quick first compile; they are compiled optimised at once.

    private static float[] Buffer(float seconds, out int n)
    {
        if (!float.IsFinite(seconds)) seconds = 0;
        n = (int)(Math.Clamp(seconds, 0f, MaxSeconds) * SampleRate);
        return new float[n];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddTone(float[] s, int start, int length, float freq, Waveform wave, float volume, Envelope env)
    {
        var random = new Random(start + (int)freq);
        float len = length / (float)SampleRate;
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[start + i] += Osc(wave, freq * t, random) * volume * env.Level(t, len);
        }
    }

    /// <summary>One sample of a waveform at <paramref name="phase"/> (in cycles).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Osc(Waveform wave, double phase, Random random)
    {
        double x = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(x * Math.Tau),
            Waveform.Square => x < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(4 * Math.Abs(x - 0.5) - 1),
            Waveform.Sawtooth => (float)(2 * x - 1),
            _ => random.NextSingle() * 2 - 1,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        float k = MathF.Min(peak, 1f) / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Limit(float[] s)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1f) return;
        for (int i = 0; i < s.Length; i++) s[i] /= max;
    }
}
