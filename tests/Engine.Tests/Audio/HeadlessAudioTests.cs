/*
 * Checks that AudioSource passes its state on to the audio device, using the recording device of
 * the headless platform instead of real sound. Source makes playing objects in one host's scene;
 * the tests then compare the device's call history with what it says is playing now. Frames are
 * run only where the result depends on time or on the scene being updated.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Platform;

namespace Morrowfenwick.Engine.Tests.Audio;

public sealed class HeadlessAudioTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly EngineHost _host;
    /// <summary>
    /// 50 samples at a rate of 100 make half a second, short enough to play out within the 40
    /// frames of the test below.
    /// </summary>
    private readonly AudioClip _theme = new("theme", 100, 1, new short[50]);

    public HeadlessAudioTests()
    {
        // Added before the host is made, so that messages from its creation are caught too and the
        // empty-log check covers them.
        Log.AddSink(_log);
        _host = new EngineHost();
    }

    private RecordingAudioDevice Device => ((HeadlessPlatform)_host.Platform).Audio;

    public void Dispose()
    {
        // The host goes first, while the sink still listens.
        _host.Dispose();
        Log.RemoveSink(_log);
    }

    [Fact]
    public void ASourcePlaysOnItsHostsPlatformDeviceAndNothingIsLogged()
    {
        var source = Source();
        source.Volume = 0.4f;
        source.Loop = true;

        source.Play();
        _host.RunFrames(3);

        Assert.Same(_host.Audio, source.Device);
        var play = Assert.Single(Device.Calls);
        Assert.Equal(new AudioCall(AudioCallKind.Play, source, _theme, 0.4f, true), play);
        Assert.Equal([source], Device.Playing);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void VolumeLoopAndStopShowInWhatTheDevicePlaysNow()
    {
        var source = Source();
        source.Play();

        source.Volume = 0.25f;
        source.Loop = true;
        // Changes made during playback must reach the device at once, as no frame is run in this
        // test.
        Assert.Equal((0.25f, true), (Device.VolumeOf(source), Device.LoopOf(source)));

        source.Loop = false;
        Assert.False(Device.LoopOf(source));

        source.Stop();
        Assert.False(Device.IsPlaying(source));
        Assert.Null(Device.VolumeOf(source));
        // Each change of a setting is one call, so loop appears twice, on and off. Reading
        // VolumeOf or LoopOf adds nothing to the history.
        Assert.Equal(
            [AudioCallKind.Play, AudioCallKind.SetVolume, AudioCallKind.SetLoop, AudioCallKind.SetLoop, AudioCallKind.Stop],
            Device.Calls.Select(call => call.Kind));
    }

    [Fact]
    public void AClipThatPlayedOutIsStoppedOnTheDeviceWhileALoopedOneGoesOn()
    {
        var once = Source();
        var looped = Source();
        looped.Loop = true;

        once.Play();
        looped.Play();
        _host.RunFrames(40);

        // The single-play source ends without a call to Stop, so the last recorded call must be
        // the one the engine made for it.
        Assert.Equal([looped], Device.Playing);
        Assert.Equal(AudioCallKind.Stop, Device.Calls[^1].Kind);
        Assert.Same(once, Device.Calls[^1].Source);
    }

    [Fact]
    public void AOneShotIsRecordedAtTheSourcesScaledVolumeAndLeavesTheSourceAlone()
    {
        var hit = new AudioClip("hit", 100, 1, new short[10]);
        var source = Source();
        source.Volume = 0.5f;

        source.PlayOneShot(hit, 0.5f);

        var shot = Assert.Single(Device.OneShots);
        // The two volumes are multiplied: 0.5 of the source times 0.5 of the shot is 0.25.
        Assert.Equal((hit, 0.25f), (shot.Clip, shot.Volume));
        Assert.False(source.IsPlaying);
        Assert.Empty(Device.Playing);
    }

    [Fact]
    public void DestroyingAPlayingSourceStopsItOnTheDevice()
    {
        var source = Source();
        source.Loop = true;
        source.Play();

        source.Owner.Destroy();
        // The check comes after one frame, which gives the scene the chance to complete the
        // removal.
        _host.RunFrames(1);

        Assert.Empty(Device.Playing);
    }

    [Fact]
    public void GivingASourceAnotherDeviceStopsItOnTheOldOne()
    {
        var source = Source();
        var other = new RecordingAudioDevice();
        source.Play();

        source.Device = other;
        // Playback does not move over with the device; it is started again on the new one.
        source.Play();

        Assert.Empty(Device.Playing);
        Assert.Equal([source], other.Playing);
    }

    private AudioSource Source()
    {
        // Each call makes a new object, so two sources can play the shared clip independently.
        var source = _host.Scene.Create("music").AddComponent<AudioSource>();
        source.Clip = _theme;
        return source;
    }
}
