/*
 * Drives audio playback through the hand-moved clock of a HeadlessHost and reads the state of the
 * sources afterwards. A typical test creates the host, builds a source with Make, calls Play and
 * advances real time, then checks IsPlaying and Time against the clip's length. Moving positions
 * are compared with ranges rather than exact values. One test adds an AudioSystem over
 * RecordingBackend to the runtime and compares the calls that reach the device, in order.
 */
namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The clip is assigned before configure runs, so a test can override anything, and both happen
    /// inside the AddComponent callback. That timing matters to settings such as PlayOnAwake, which
    /// must be in place before the source wakes.
    /// </summary>
    private static AudioSource Make(float seconds, Action<AudioSource>? configure = null)
    {
        var clip = ClipSynth.Tone(440, seconds, name: "beep");
        return new SceneObject("Speaker").AddComponent<AudioSource>(s => { s.Clip = clip; configure?.Invoke(s); });
    }

    [Fact]
    public void Without_a_device_a_source_plays_for_the_length_of_its_clip()
    {
        using var host = new HeadlessHost();
        var s = Make(1f);
        Assert.False(AudioSystem.Of(host.Runtime).IsAudible);

        s.Play();
        host.AdvanceRealTime(0.9);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.85f, 0.92f);
        // 0.9 + 0.15 = 1.05 s, just past the end of the 1 s clip.
        host.AdvanceRealTime(0.15);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// A 1 s clip lasts 1 / pitch seconds: 0.5 s at pitch 2 and 2 s at pitch 0.5. The first case
    /// lands exactly on the end, which counts as finished.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5, false)]
    [InlineData(2f, 0.45, true)]
    [InlineData(0.5f, 1.9, true)]
    [InlineData(0.5f, 2.05, false)]
    public void Pitch_changes_how_long_it_plays(float pitch, double after, bool stillPlaying)
    {
        using var host = new HeadlessHost();
        var s = Make(1f, x => x.Pitch = pitch);
        s.Play();
        host.AdvanceRealTime(after);
        Assert.Equal(stillPlaying, s.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps()
    {
        using var host = new HeadlessHost();
        var s = Make(0.5f, x => x.Loop = true);
        s.Play();
        host.AdvanceRealTime(1.3);
        Assert.True(s.IsPlaying);
        // 1.3 s is two full rounds of 0.5 s plus 0.3 s.
        Assert.InRange(s.Time, 0.25f, 0.35f);
    }

    [Theory]
    [InlineData(false, 0.9, true)]
    [InlineData(false, 1.1, false)]
    [InlineData(true, 1.3, true)]
    public void A_new_clip_plays_for_its_own_length(bool loop, double after, bool stillPlaying)
    {
        using var host = new HeadlessHost();
        var s = Make(0.25f, x => x.Loop = loop);
        s.Play();
        host.AdvanceRealTime(0.1);
        // Assigning a clip ends the playback in progress, so Play has to be called again before
        // the new clip is heard. The looping case ends at 1.3 - 1 = 0.3 s; wrapping at the old
        // 0.25 s would give 0.05 s and miss the range.
        s.Clip = ClipSynth.Tone(220, 1f, name: "longer");
        Assert.False(s.IsPlaying);
        s.Play();
        host.AdvanceRealTime(after);
        Assert.Equal(stillPlaying, s.IsPlaying);
        // A loop wraps at the new clip's end, not the old one's.
        if (loop) Assert.InRange(s.Time, 0.25f, 0.35f);
    }

    [Fact]
    public void Only_enabled_playing_sources_move_on_and_one_ending_leaves_the_others_going()
    {
        using var host = new HeadlessHost();
        var shortOne = Make(0.2f);
        var longOne = Make(1f);
        var looped = Make(0.3f, x => x.Loop = true);
        var off = Make(1f);
        off.SceneObject.SetActive(false);
        shortOne.Play();
        longOne.Play();
        looped.Play();
        // Play on an inactive object is remembered: the source reports IsPlaying, but its position
        // stays at 0 until the object is activated.
        off.Play();
        host.AdvanceRealTime(0.5);
        Assert.False(shortOne.IsPlaying);
        Assert.InRange(longOne.Time, 0.45f, 0.55f);
        // 0.5 s into a 0.3 s loop is 0.2 s into the second round.
        Assert.InRange(looped.Time, 0.15f, 0.25f);
        Assert.True(off.IsPlaying);
        Assert.Equal(0f, off.Time);

        off.SceneObject.SetActive(true);
        longOne.Pause();
        host.AdvanceRealTime(0.3);
        Assert.InRange(off.Time, 0.25f, 0.35f);
        Assert.InRange(longOne.Time, 0.45f, 0.55f);
        longOne.UnPause();
        // The short source had ended, so it starts again from 0, while the paused one carries on
        // from about 0.5 s to 0.6 s.
        shortOne.Play();
        host.AdvanceRealTime(0.1);
        Assert.InRange(longOne.Time, 0.55f, 0.65f);
        Assert.InRange(shortOne.Time, 0.05f, 0.15f);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_rewinds()
    {
        using var host = new HeadlessHost();
        var s = Make(1f);
        s.Play();
        host.AdvanceRealTime(0.4);
        s.Pause();
        // Twice the clip's length, so a pause that let time through would have ended the source.
        host.AdvanceRealTime(2);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.InRange(s.Time, 0.38f, 0.42f);

        s.UnPause();
        // About 0.7 s of 1 s has been played, so it is Stop and not the clip's end that silences
        // the source below.
        host.AdvanceRealTime(0.3);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void Sound_runs_on_real_time_but_holds_while_the_application_is_in_the_background()
    {
        using var host = new HeadlessHost();
        var s = Make(1f);
        s.Play();
        // Scaled time stands still from here, yet the position must still reach 0.3 s.
        Time.Scale = 0;
        host.AdvanceRealTime(0.3);
        Assert.InRange(s.Time, 0.28f, 0.32f);

        host.Runtime.SetPaused(true);
        host.AdvanceRealTime(5);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.28f, 0.34f);

        host.Runtime.SetPaused(false);
        // 0.3 s before the pause and 0.8 s after it make 1.1 s, so the clip ends only if the 5 s
        // in the background were left out.
        host.AdvanceRealTime(0.8);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var host = new HeadlessHost();
        var s = Make(1f, x => x.PlayOnAwake = true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volumes_are_clamped_and_playing_without_a_clip_is_reported()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject("Empty").AddComponent<AudioSource>();
        s.Volume = 4;
        AudioListener.Volume = -1;
        Assert.Equal(1, s.Volume);
        Assert.Equal(0, AudioListener.Volume);

        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(host.LogCapture!.Contains("has no clip"));
    }

    [Fact]
    public void The_device_hears_about_playback_when_there_is_one()
    {
        var device = new RecordingBackend();
        using var host = new HeadlessHost();
        host.Runtime.AddSystem(new AudioSystem(device));
        var s = Make(0.5f, x => x.Volume = 0.5f);

        s.Play();
        // Changed while the source plays: the device must be told the product, 0.5 * 0.5 = 0.25.
        AudioListener.Volume = 0.5f;
        host.AdvanceRealTime(0.6);

        // The whole list is compared, so volume and pitch must arrive before play, and a volume
        // sent again without a change would fail the test.
        Assert.Equal(new[] { "create beep", "volume 0.5", "pitch 1", "play", "volume 0.25", "stop" }, device.Calls);
    }

    /// <summary>
    /// Logs each call as text, with numbers cut to two decimals at most. The voices are plain
    /// objects that only serve as handles, and Dispose leaves no entry.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public bool IsAudible => true;
        public object? CreateVoice(AudioClip clip) { Calls.Add("create " + clip.Name); return new object(); }
        public void Play(object voice) => Calls.Add("play");
        public void Stop(object voice) => Calls.Add("stop");
        public void Pause(object voice) => Calls.Add("pause");
        public void Resume(object voice) => Calls.Add("resume");
        public void SetVolume(object voice, float volume) => Calls.Add($"volume {volume:0.##}");
        public void SetPitch(object voice, float pitch) => Calls.Add($"pitch {pitch:0.##}");
        public void ReleaseVoice(object voice) => Calls.Add("release");
        public void Dispose() { }
    }
}
