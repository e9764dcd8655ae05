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
        var wav = new AudioClip("x", 8000, 2, [1, 2, 3, 4]).ToWav();
        switch (damage)
        {
            case "not riff": wav[0] = (byte)'X'; break;
            case "8 bit": wav[34] = 8; break;
            case "short data": wav = wav[..^2]; break;
            case "odd frames": wav[40] = 6; wav = wav[..^2]; break;
            default: wav = wav[..36]; break;
        }

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", wav));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASourceStopsWhenItsClipHasPlayedOutUnlessItLoops()
    {
        var device = new RecordingDevice();
        var once = Source(device, loop: false);
        var looped = Source(device, loop: true);

        once.Play();
        looped.Play();
        _host.RunFrames(20, 1f / 60f);
        Assert.True(once.IsPlaying);
        _host.RunFrames(15, 1f / 60f);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.5f);
        Assert.Equal(["play once", "play looped", "stop once"], device.Calls);
    }

    [Fact]
    public void VolumeAndLoopChangesReachTheDeviceWhilePlaying()
    {
        var device = new RecordingDevice();
        var source = Source(device, loop: false);

        source.Volume = 0.3f;
        source.Play();
        source.Volume = 2f;
        source.Loop = true;
        source.PlayOneShot(source.Clip!, 0.5f);
        source.Stop();

        Assert.Equal(1f, source.Volume);
        Assert.Equal(["play once", "volume once 1", "loop once True", "one-shot once 0.5", "stop once"], device.Calls);
    }

    [Fact]
    public void TheSilentDeviceWarnsOnceAndTheGameGoesOn()
    {
        var memory = new MemoryLogSink();
        Log.SetSinks(memory);
        try
        {
            var source = Source(new SilentAudioDevice(), loop: false);

            source.Play();
            source.PlayOneShot(source.Clip!);
            _host.RunFrames(40, 1f / 60f);

            Assert.False(source.IsPlaying);
            Assert.Single(memory.Entries, e => e.Message == "No sound device: the game runs silent.");
            Assert.Equal(LogLevel.Warning, memory.Entries.Single().Level);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private AudioSource Source(IAudioDevice device, bool loop)
    {
        var source = _host.Scene.Create(loop ? "looped" : "once").AddComponent<AudioSource>();
        source.Device = device;
        source.Loop = loop;
        source.Clip = new AudioClip(loop ? "looped" : "once", 100, 1, new short[50]);
        return source;
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = [];

        public string Name => "recording";

        public void Play(AudioSource source) => Calls.Add("play " + source.Clip!.Name);

        public void Stop(AudioSource source) => Calls.Add("stop " + source.Clip!.Name);

        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {source.Clip!.Name} {volume}");

        public void SetLoop(AudioSource source, bool loop) => Calls.Add($"loop {source.Clip!.Name} {loop}");

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add($"one-shot {clip.Name} {volume}");
    }
}
