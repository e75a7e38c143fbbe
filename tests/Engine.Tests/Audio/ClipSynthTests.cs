/*
 * Checks synthesised clips by measuring their samples, without playing them. The Clips table feeds
 * one general test of length, range and loudness, while the others count zero crossings to judge
 * pitch, compare neighbouring samples to find jumps, or follow an Envelope through its stages. The
 * last two send a clip through WAV bytes and back, once intact and once damaged, and only the
 * damaged case needs a HeadlessHost, for its log.
 */
namespace Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// The last value is the expected length in seconds. For the sequence, 1 + 1 + 2 beats at 120 a
    /// minute are 4 * 0.5 = 2 s, with the zero-frequency note counted in full.
    /// </summary>
    public static TheoryData<string, AudioClip, float> Clips => new()
    {
        { "tone", ClipSynth.Tone(440, 0.5f), 0.5f },
        { "sweep", ClipSynth.Sweep(200, 2000, 0.3f, Waveform.Square), 0.3f },
        { "noise", ClipSynth.Noise(0.25f, brightness: 0.2f), 0.25f },
        { "chord", ClipSynth.Chord(new[] { 261.6f, 329.6f, 392f }, 1f), 1f },
        { "sequence", ClipSynth.Sequence(new[] { new Note(440, 1), new Note(0, 1), new Note(660, 2) }, 120), 2f },
        { "music", ClipSynth.MusicLoop(120, 2), 4f },
        { "hum", ClipSynth.EngineHum(55, 1f), 1f },
        { "siren", ClipSynth.Siren(1f, 2), 2f },
        { "click", ClipSynth.Click(), 0.035f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_have_their_length_sound_and_stay_within_full_scale(string name, AudioClip clip, float seconds)
    {
        Assert.Equal(seconds, clip.Length, 0.002);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // An all-zero clip would pass the range check above, so a minimum peak is asked for as
        // well.
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak > 0.05f, $"{name} is silent");
    }

    [Fact]
    public void A_tone_has_its_frequency()
    {
        var clip = ClipSynth.Tone(441, 1f, Waveform.Sine, envelope: Envelope.Flat);
        int crossings = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) crossings++;
        // Each rise from below zero marks one finished wave. The last of the 441 may end right at
        // the clip's edge and go uncounted, hence 440 or 441.
        Assert.InRange(crossings, 440, 441);
    }

    [Fact]
    public void The_engine_hum_loops_without_a_jump()
    {
        var clip = ClipSynth.EngineHum(55, 1f);
        float seam = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
        // The average step between neighbours is the yardstick for the step from the last sample
        // back to the first. The factor of 4 leaves room for steep parts of the wave, which exceed
        // the average.
        float typical = Enumerable.Range(1, clip.Samples.Length - 1).Average(i => MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(seam < typical * 4, $"seam {seam} vs typical step {typical}");
    }

    [Fact]
    public void The_siren_wails_up_and_down_each_cycle()
    {
        var clip = ClipSynth.Siren(cycleSeconds: 1f, cycles: 1);
        int Crossings(float from, float to)
        {
            // Starting at a + 1 keeps both samples of a pair inside the window, and stopping
            // before b keeps the window that ends at 1 s within the clip.
            int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate), n = 0;
            for (int i = a + 1; i < b; i++) if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) n++;
            return n;
        }
        // Windows of equal width make the counts comparable as pitch: each covers 0.1 s, so 10
        // more crossings mean about 100 Hz more.
        int low = Crossings(0f, 0.1f), high = Crossings(0.45f, 0.55f), lowAgain = Crossings(0.9f, 1f);
        Assert.True(high > low * 1.6, $"{low} waves at the start, {high} in the middle");
        Assert.InRange(lowAgain, low - 3, low + 3);
    }

    [Fact]
    public void Envelope_rises_holds_and_releases()
    {
        // The level climbs to 1 over 0.1 s, falls to 0.5 over the next 0.1 s, holds, and fades
        // during the last 0.2 s. For a 1 s note the fade starts at 0.8 s, so 0.9 s is halfway: 0.5
        // * 0.5 = 0.25.
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, e.Level(0.05f, 1f), 3);
        Assert.Equal(1f, e.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, e.Level(0.5f, 1f), 3);
        Assert.Equal(0.25f, e.Level(0.9f, 1f), 3);
        Assert.Equal(0f, e.Level(1.01f, 1f), 3);
    }

    [Fact]
    public void Wav_round_trip_keeps_the_samples()
    {
        var clip = ClipSynth.Tone(300, 0.1f);
        Assert.True(AudioClip.TryLoadWav(clip.ToWav(), "copy", out var back));
        Assert.Equal(clip.SampleRate, back!.SampleRate);
        Assert.Equal(clip.Samples.Length, back.Samples.Length);
        // Rate and sample count must match exactly, but each sample may be off by 1/16000 to allow
        // for rounding in the file format.
        for (int i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 1.0 / 16000);
    }

    [Fact]
    public void Bad_wav_bytes_give_false_and_a_warning()
    {
        using var host = new HeadlessHost();
        var wav = ClipSynth.Tone(300, 0.1f).ToWav();
        wav[40] = 0xFF; wav[41] = 0xFF; wav[42] = 0xFF; wav[43] = 0x7F; // data chunk longer than the file

        Assert.False(AudioClip.TryLoadWav(wav, "broken", out var clip));
        // Only the four-byte tag with nothing after it, so the reader must check the length before
        // it reads any header field.
        Assert.False(AudioClip.TryLoadWav("RIFF"u8.ToArray(), "tiny", out _));
        Assert.Null(clip);
        Assert.True(host.LogCapture!.Contains("Sound 'broken' could not be read"));
    }
}
