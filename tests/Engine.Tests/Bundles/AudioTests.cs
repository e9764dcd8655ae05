/*
 * Checks clips, sources and the silent device without touching sound hardware. Clips go to WAV
 * bytes and back, or are refused with a reason. Sources play on a RecordingAudioDevice, whose
 * calls Describe turns into short strings, so a test can compare the whole order of calls at once.
 * Time passes only as RunFrames steps the host, which makes the end of a clip predictable.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class AudioTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AClipSurvivesAWavRoundTrip()
    {
        // Six interleaved samples in two channels make three frames, so the length is 3 / 22050
        // seconds, not 6 / 22050. Both extremes of short are included to catch a loss of sign or
        // range.
        var clip = new AudioClip("stereo", 22050, 2, [1, -1, 300, -300, short.MaxValue, short.MinValue]);

        var back = AudioClip.FromWav("stereo", clip.ToWav());

        Assert.Equal((22050, 2, 3), (back.SampleRate, back.Channels, back.FrameCount));
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(3f / 22050f, back.Length);
    }

    [Theory]
    [InlineData("not riff", "RIFF")]
    [InlineData("8 bit", "only 16-bit PCM")]
    [InlineData("short data", "runs past the end")]
    [InlineData("odd frames", "not whole 4-byte frames")]
    [InlineData("no data", "no data chunk")]
    public void ABadWavFileIsRefusedWithItsReason(string damage, string reason)
    {
        // Two stereo frames give 8 data bytes after a 44-byte WAV header. Offset 34 holds the bits
        // per sample, 36 is where the data chunk begins, and 40 is the low byte of its size.
        var wav = new AudioClip("x", 8000, 2, [1, 2, 3, 4]).ToWav();
        switch (damage)
        {
            case "not riff": wav[0] = (byte)'X'; break;
            case "8 bit": wav[34] = 8; break;
            case "short data": wav = wav[..^2]; break;
            // Size and content are both reduced to 6 bytes, so they agree and the file isn't
            // merely short; 6 is refused because it is not a multiple of the 4-byte frame.
            case "odd frames": wav[40] = 6; wav = wav[..^2]; break;
            default: wav = wav[..36]; break;
        }

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", wav));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASourceStopsWhenItsClipHasPlayedOutUnlessItLoops()
    {
        var device = new RecordingAudioDevice();
        var once = Source(device, loop: false);
        var looped = Source(device, loop: true);

        once.Play();
        looped.Play();
        // The clip lasts 0.5 seconds. After 20 frames 0.33 seconds have passed and both sources
        // play; 15 more make 0.58, past the end, so one stops while the other wraps to about 0.08.
        _host.RunFrames(20, 1f / 60f);
        Assert.True(once.IsPlaying);
        _host.RunFrames(15, 1f / 60f);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.5f);
        // The loop adds no further play or stop, so wrapping around sends the device nothing.
        Assert.Equal(["play once", "play looped", "stop once"], Describe(device));
    }

    [Fact]
    public void VolumeAndLoopChangesReachTheDeviceWhilePlaying()
    {
        var device = new RecordingAudioDevice();
        var source = Source(device, loop: false);

        // Set before Play, this sends no call of its own, as the expected list shows. The later 2
        // is clamped to 1 before it reaches the device.
        source.Volume = 0.3f;
        source.Play();
        source.Volume = 2f;
        source.Loop = true;
        source.PlayOneShot(source.Clip!, 0.5f);
        source.Stop();

        Assert.Equal(1f, source.Volume);
        Assert.Equal(["play once", "volume once 1", "loop once True", "one-shot once 0.5", "stop once"], Describe(device));
    }

    [Theory]
    [InlineData(null, "No sound device: the game runs silent.")]
    [InlineData("no card", "No sound device: the game runs silent. Reason: no card")]
    public void TheSilentDeviceWarnsOnceAndTheGameGoesOn(string? reason, string warning)
    {
        var memory = new MemoryLogSink();
        Log.AddSink(memory);
        try
        {
            var source = Source(new SilentAudioDevice(reason), loop: false);

            source.Play();
            source.PlayOneShot(source.Clip!);
            // 40 frames are 0.67 seconds, longer than the 0.5-second clip, so the source finishes
            // on the host's time even though nothing is heard.
            _host.RunFrames(40, 1f / 60f);

            Assert.False(source.IsPlaying);
            var entry = Assert.Single(memory.Entries);
            Assert.Equal((LogLevel.Warning, warning), (entry.Level, entry.Message));
        }
        finally
        {
            // Log is shared by the whole process, so the sink is removed even when an assertion
            // fails; otherwise it would go on collecting other tests' entries.
            Log.RemoveSink(memory);
        }
    }

    /// <summary>
    /// The last arm takes every kind not named above it, so a new kind of call would be described
    /// as a one-shot until it gets its own arm.
    /// </summary>
    private static string[] Describe(RecordingAudioDevice device) =>
    [
        .. device.Calls.Select(call => call.Kind switch
        {
            AudioCallKind.Play => $"play {call.Clip!.Name}",
            AudioCallKind.Stop => $"stop {call.Clip!.Name}",
            AudioCallKind.SetVolume => $"volume {call.Clip!.Name} {call.Volume}",
            AudioCallKind.SetLoop => $"loop {call.Clip!.Name} {call.Loop}",
            _ => $"one-shot {call.Clip!.Name} {call.Volume}",
        }),
    ];

    /// <summary>
    /// The loop flag also picks the name, which is what tells two sources apart in the described
    /// calls. The clip is 50 silent frames at 100 Hz, so 0.5 seconds.
    /// </summary>
    private AudioSource Source(IAudioDevice device, bool loop)
    {
        var source = _host.Scene.Create(loop ? "looped" : "once").AddComponent<AudioSource>();
        source.Device = device;
        source.Loop = loop;
        source.Clip = new AudioClip(loop ? "looped" : "once", 100, 1, new short[50]);
        return source;
    }
}
