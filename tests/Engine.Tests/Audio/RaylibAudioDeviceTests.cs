/*
 * Runs the raylib audio device against the process's real sound library, whose sound card each
 * test but the last chooses through SoundEnvironment. Sources are built on the test's own thread,
 * while device work goes through the shared window fixture's RunAsync, because a device accepts
 * calls only from the thread it belongs to. Results come back out of the callback as plain values
 * or a tuple and are asserted afterwards. A log sink added in the constructor and removed in
 * DisposeAsync catches the warnings that the tests count.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Raylib.Audio;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tests.Window;

namespace Morrowfenwick.Engine.Tests.Audio;

[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests : IAsyncLifetime
{
    private readonly WindowFixture _window;
    private readonly MemoryLogSink _log = new();
    private readonly EngineHost _host = new();

    public RaylibAudioDeviceTests(WindowFixture window)
    {
        _window = window;
        Log.AddSink(_log);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Disposing the host stops its sources, on the thread the sound devices belong to.</summary>
    public async Task DisposeAsync()
    {
        // The sink is removed only after the host is gone, so whatever the host logs while
        // stopping its sources still lands in this test's sink.
        await _window.RunAsync(_ =>
        {
            _host.Dispose();
            return true;
        });
        Log.RemoveSink(_log);
    }

    [Fact]
    public async Task WithoutASoundCardTheWindowPlaysSilentlyWithOneWarningThatSaysWhy()
    {
        using var sound = SoundEnvironment.NoSoundCard();
        var music = Source("music", loop: true);
        // The fixture is shared with other tests and may already hold warnings, so the test
        // compares this count instead of expecting zero.
        var nativeWarnings = _window.Warnings.Count;

        var device = await _window.RunAsync(platform =>
        {
            var device = (RaylibAudioDevice)platform.Audio;
            music.Device = device;
            // Two plays, a one-shot, a volume change and two presented frames all reach the silent
            // device, so the single warning asserted below proves that later calls do not repeat
            // it.
            music.Play();
            music.Volume = 0.5f;
            music.PlayOneShot(Clip("hit"));
            platform.Present(new DrawList());
            music.Stop();
            music.Play();
            platform.Present(new DrawList());
            return device;
        });

        Assert.False(device.IsLive);
        // The last call on the source was Play, so this shows that a silent device doesn't report
        // a source as playing merely because it was asked to.
        Assert.False(device.IsPlaying(music));
        Assert.StartsWith("no playback device could be opened", device.SilenceReason, StringComparison.Ordinal);
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"No sound device: the game runs silent. Reason: {device.SilenceReason}", warning.Message);
        Assert.Equal(nativeWarnings, _window.Warnings.Count);
    }

    [Fact]
    public async Task WithANullSoundCardClipsAreUploadedLoopedStoppedAndFreed()
    {
        using var sound = SoundEnvironment.NullSoundCard();
        var music = Source("music", loop: true);
        var once = Source("once", loop: false);

        var (live, uploaded, looping, stopped, freed, reopened) = await _window.RunAsync(_ =>
        {
            bool live, uploaded, looping, stopped;
            // The inner scope ends the first device before the second is built. Only one device
            // can be live in a process, so without it the second would stay silent and the
            // reopened flag would be false.
            using (var device = new RaylibAudioDevice())
            {
                music.Device = device;
                once.Device = device;
                music.Play();
                once.Play();
                once.PlayOneShot(Clip("hit"), 0.5f);
                live = device.IsLive;
                uploaded = music.Clip!.BackendHandle is not null;

                // The null card swallows a clip at once, so these updates restart the loop.
                for (var frame = 0; frame < 5; frame++)
                {
                    device.Update();
                }

                music.Volume = 0.2f;
                looping = device.IsPlaying(music);
                music.Stop();
                once.Stop();
                stopped = !device.IsPlaying(music) && !device.IsPlaying(once);
            }

            // The clip of this source was uploaded to the device just disposed, so playing it here
            // also exercises a clip whose earlier upload is gone.
            using var next = new RaylibAudioDevice();
            once.Device = next;
            once.Play();
            // The null handle is read after the first device's disposal: the same property was not
            // null while that device was live, so disposal must have cleared it.
            return (live, uploaded, looping, stopped, music.Clip!.BackendHandle is null, next.IsLive);
        });

        Assert.Equal((true, true, true, true, true, true), (live, uploaded, looping, stopped, freed, reopened));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public async Task ASecondDeviceInTheProcessStaysSilentAndSaysWhy()
    {
        using var sound = SoundEnvironment.NullSoundCard();
        var first = Source("first", loop: false);
        var second = Source("second", loop: false);

        var reason = await _window.RunAsync(_ =>
        {
            // The order matters: the first device plays first and takes the process's one live
            // slot, so the second finds it occupied. Both are disposed on the window thread, in
            // reverse order of declaration.
            using var one = new RaylibAudioDevice();
            using var two = new RaylibAudioDevice();
            first.Device = one;
            second.Device = two;
            first.Play();
            second.Play();
            return (one.IsLive, two.IsLive, two.SilenceReason);
        });

        Assert.Equal((true, false, "another sound device is already open in this process."), reason);
        Assert.Single(_log.Entries, entry => entry.Level == LogLevel.Warning);
    }

    [Fact]
    public async Task TheDeviceRefusesCallsFromAThreadOtherThanItsOwn()
    {
        var music = Source("music", loop: false);
        // Built on the test's thread, yet Update on the window thread is accepted and Play from
        // the test is refused, so construction alone doesn't decide the owner. There is no using
        // here because Dispose has to run on the window thread too.
        var device = new RaylibAudioDevice();
        music.Device = device;
        await _window.RunAsync(_ =>
        {
            device.Update();
            return true;
        });

        var error = Assert.Throws<InvalidOperationException>(music.Play);

        Assert.Contains("belongs to thread", error.Message, StringComparison.Ordinal);
        // The refused call must leave the source unchanged, not marked as playing a sound that
        // never started.
        Assert.False(music.IsPlaying);
        await _window.RunAsync(_ =>
        {
            device.Dispose();
            return true;
        });
    }

    /// <summary>
    /// A mono sawtooth of 800 samples at 8000 Hz, so 0.1 seconds long. The wave repeats every 40
    /// samples and peaks at 39 * 500 = 19500, which fits a short.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 8000, 1, [.. Enumerable.Range(0, 800).Select(i => (short)(i % 40 * 500))]);

    /// <summary>
    /// The source comes back without a device, so a test must assign Device before calling Play.
    /// </summary>
    private AudioSource Source(string name, bool loop)
    {
        var source = _host.Scene.Create(name).AddComponent<AudioSource>();
        source.Clip = Clip(name);
        source.Loop = loop;
        return source;
    }
}
