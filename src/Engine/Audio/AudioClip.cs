/*
 * Holds decoded sound as floats and converts it from and to 16-bit PCM WAV bytes. TryLoadWav walks
 * the chunks of a file, remembers what "fmt " declares and builds the clip through the constructor
 * at the first "data" chunk. A file it refuses goes through Fail, which logs the reason and gives
 * the false that is returned. ToWav goes the other way, writing a fixed header and passing each
 * sample through ToPcm16.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>A sound in memory: samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip
{
    public const int MaxSeconds = 600;

    /// <summary>
    /// Keeps the given array itself, not a copy, so later writes to it change the clip. An empty
    /// array passes the checks and gives a length of 0 seconds.
    /// </summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be 1000..192000");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "One or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        // Once: playing sources read it every frame, and it divides twice.
        Length = (float)FrameCount / SampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds at normal pitch.</summary>
    public float Length { get; }
    /// <summary>Set by the audio device: its copy of the sound.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";

    /// <summary>Reads a 16-bit PCM WAV file (mono or stereo). Anything else gives false and a warning.</summary>
    public static bool TryLoadWav(byte[]? bytes, string name, out AudioClip? clip)
    {
        clip = null;
        try
        {
            if (bytes == null || bytes.Length < 44 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE")) return Fail(name, "not a WAV file");
            int channels = 0, rate = 0, bits = 0, format = 0;
            int pos = 12;
            while (pos + 8 <= bytes.Length)
            {
                int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
                // The sum is done in long because a size near the int maximum would wrap negative
                // and pass the test. A size with its top bit set reads as negative and is refused
                // first.
                if (size < 0 || pos + 8 + (long)size > bytes.Length) return Fail(name, "a chunk runs past the end");
                var body = bytes.AsSpan(pos + 8, size);
                if (Tag(bytes, pos, "fmt ") && size >= 16)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                }
                else if (Tag(bytes, pos, "data"))
                {
                    // The format fields are still 0 if no usable "fmt " chunk came earlier, so
                    // sample data placed before its format is refused here too.
                    if (format != 1 || bits != 16 || channels is < 1 or > 2) return Fail(name, $"only 16-bit PCM mono or stereo is read (format {format}, {bits} bits, {channels} channels)");
                    if (rate < 1000 || rate > 192000) return Fail(name, $"sample rate {rate}");
                    // Drops a trailing partial frame, which the constructor would reject: 7 bytes
                    // of stereo give 3 samples, then 1 frame, so 2 samples are kept.
                    int count = size / 2 / channels * channels;
                    if (count / channels > (long)rate * MaxSeconds) return Fail(name, $"longer than {MaxSeconds} s");
                    var samples = new float[count];
                    // Dividing by 32768 maps -32768 to exactly -1, while 32767 ends just under 1.
                    for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                    clip = new AudioClip(name, samples, rate, channels);
                    return true;
                }
                // Chunks are padded to an even size and the pad byte is not counted in it: a size
                // of 5 advances 8 + 5 + 1 = 14 bytes.
                pos += 8 + size + (size & 1);
            }
            return Fail(name, "no sample data");
        }
        catch (Exception e)
        {
            return Fail(name, e.Message);
        }
    }

    /// <summary>This clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Put(int at, string tag) { for (int i = 0; i < 4; i++) b[at + i] = (byte)tag[i]; }
        // The RIFF size leaves out its own 8-byte tag and size, hence 36 rather than 44 plus the
        // data.
        Put(0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes); Put(8, "WAVE");
        Put(12, "fmt "); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        Put(36, "data"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), ToPcm16(Samples[i]));
        return b;
    }

    /// <summary>
    /// Clamps first, since a louder sample would not fit a short. Scaling by 32767 sends 1 to 32767
    /// and -1 to -32767.
    /// </summary>
    internal static short ToPcm16(float s) => (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    private static bool Fail(string name, string why)
    {
        Log.Warning($"Sound '{name}' could not be read: {why}");
        return false;
    }
}
