namespace Morrowfenwick.Engine.Audio;

/// <summary>
/// A sound as 16-bit PCM samples, channels interleaved. The backend uploads it on first play and keeps its
/// handle here.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}' needs a positive sample rate.");
        }

        if (channels <= 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not split into {channels} channel(s).", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Frames per second; a frame holds one sample per channel.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The samples, channels interleaved.</summary>
    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public object? BackendHandle { get; set; }

    /// <summary>Decodes a 16-bit PCM WAV file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav) => WavCodec.Decode(name, wav);

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavCodec.Encode(this);
}
