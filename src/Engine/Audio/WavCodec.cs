/*
 * Turns WAV bytes into an AudioClip and back. Decoding checks the twelve-byte header, then walks
 * the chunks in file order: the fmt chunk gives the layout, and the first data chunk after it ends
 * the walk with a finished clip. Chunks with other ids are stepped over. Input that fails a check
 * ends in an InvalidDataException whose message gives the reason. Encoding writes one fixed
 * 44-byte header followed by the samples, little-endian throughout.
 */
using System.Buffers.Binary;

namespace Morrowfenwick.Engine.Audio;

/// <summary>Reads and writes RIFF WAV files of 16-bit PCM, the one sample format the engine plays.</summary>
internal static class WavCodec
{
    private const int MaxChannels = 8;
    /// <summary>
    /// Being far below int.MaxValue, this limit also makes the cast of the unsigned rate to int in
    /// ReadFormat lossless.
    /// </summary>
    private const int MaxSampleRate = 384_000;
    private const ushort PcmFormat = 1;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> wav)
    {
        // The length test comes first because the slices after it would throw on shorter input.
        // The RIFF size in bytes 4 to 7 is not read; chunks are bounded by the real length
        // instead.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file: it does not start with RIFF....WAVE");
        }

        (int Channels, int SampleRate)? format = null;
        var position = 12;
        while (position + 8 <= wav.Length)
        {
            var id = wav.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(position + 4)..]);
            var body = position + 8;
            // The loop condition keeps the right side from being negative, and passing this test
            // means the size fits an int, so the casts below cannot overflow.
            if (size > (uint)(wav.Length - body))
            {
                throw new InvalidDataException($"the chunk '{Ascii(id)}' at byte {position} runs past the end of the file");
            }

            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                {
                    throw new InvalidDataException("the data chunk comes before the fmt chunk");
                }

                // Returns at once, so whatever follows the samples is ignored. An empty data chunk
                // gives a clip with no samples.
                return new AudioClip(name, f.SampleRate, f.Channels, ReadSamples(chunk, f.Channels));
            }

            // Chunks are padded to an even length.
            position = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException(format is null ? "there is no fmt chunk" : "there is no data chunk");
    }

    public static byte[] Encode(AudioClip clip)
    {
        var dataBytes = clip.Samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // This size leaves out the first 8 bytes: three stereo frames are 12 data bytes, a 56-byte
        // file and 48 here.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], PcmFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], clip.Samples[i]);
        }

        return wav;
    }

    private static (int Channels, int SampleRate) ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
        {
            throw new InvalidDataException($"the fmt chunk has {chunk.Length} bytes; it needs 16");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag != PcmFormat || bits != 16)
        {
            throw new InvalidDataException($"the sound is format {tag} with {bits} bits a sample; only 16-bit PCM (format 1) is played");
        }

        // A frame must be exactly one 16-bit sample per channel, so stereo needs a blockAlign of
        // 4.
        if (channels is 0 or > MaxChannels || sampleRate is 0 or > MaxSampleRate || blockAlign != channels * 2)
        {
            throw new InvalidDataException($"{channels} channel(s) at {sampleRate} Hz with {blockAlign}-byte frames is not a playable layout");
        }

        return (channels, (int)sampleRate);
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> data, int channels)
    {
        var frameBytes = channels * 2;
        // Whole frames also satisfy AudioClip's own check; 10 bytes of stereo would leave half a
        // frame and are refused.
        if (data.Length % frameBytes != 0)
        {
            throw new InvalidDataException($"the data chunk's {data.Length} bytes are not whole {frameBytes}-byte frames");
        }

        var samples = new short[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }

        return samples;
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', which keeps a damaged id readable in the error
    /// message.
    /// </summary>
    private static string Ascii(ReadOnlySpan<byte> id) => new([.. id.ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '?')]);
}
