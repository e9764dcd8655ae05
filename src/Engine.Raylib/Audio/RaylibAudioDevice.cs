using Morrowfenwick.Engine.Audio;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib.Audio;

/// <summary>
/// Plays audio sources through the machine's sound device. The device opens at the first sound; where the
/// machine has none, it falls back to silence with one warning that says why, and the game goes on.
/// </summary>
/// <remarks>
/// The native audio state is one per process and is used from one thread: the first thread that uses the
/// device owns it (the window's thread, through the platform), and calls from other threads are refused.
/// Native sounds do not loop, so <see cref="Update"/>, called once a frame, restarts looping sources that
/// ran out; a loop may leave a gap of up to one frame.
/// </remarks>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private static RaylibAudioDevice? _liveDevice;

    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<Sound> _oneShots = [];
    private readonly List<AudioSource> _finished = [];
    private readonly ClipUploads _uploads = new();
    private SilentAudioDevice? _silent;
    private int _thread;
    private bool _opened;
    private bool _disposed;

    public string Name => IsLive ? "sound device" : "silent";

    /// <summary>Whether sound reaches a device; false before the first sound and where there is none.</summary>
    public bool IsLive => _opened && _silent is null;

    /// <summary>Why the device is silent, once it has found out; none while it plays or has not tried yet.</summary>
    public string? SilenceReason => _silent?.Reason;

    /// <summary>Whether the device still plays the source's clip (a looping one counts until stopped).</summary>
    public bool IsPlaying(AudioSource source) => _voices.ContainsKey(source);

    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!Open())
        {
            _silent!.Play(source);
            return;
        }

        StopVoice(source);
        if (source.Clip is { } clip && _uploads.Get(clip) is { } sound)
        {
            var voice = new Voice(RaylibApi.LoadSoundAlias(sound), source.Loop);
            RaylibApi.SetSoundVolume(voice.Sound, source.Volume);
            RaylibApi.PlaySound(voice.Sound);
            _voices[source] = voice;
        }
    }

    public void Stop(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);

        // Disposing stopped every voice, so a source stopped later (its object destroyed with the host) has none.
        if (_disposed)
        {
            return;
        }

        if (!Open())
        {
            _silent!.Stop(source);
            return;
        }

        StopVoice(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!Open())
        {
            _silent!.SetVolume(source, volume);
            return;
        }

        if (_voices.TryGetValue(source, out var voice))
        {
            RaylibApi.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!Open())
        {
            _silent!.SetLoop(source, loop);
            return;
        }

        if (_voices.TryGetValue(source, out var voice))
        {
            voice.Loop = loop;
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        if (!Open())
        {
            _silent!.PlayOneShot(source, clip, volume);
            return;
        }

        if (_uploads.Get(clip) is { } sound)
        {
            var shot = RaylibApi.LoadSoundAlias(sound);
            RaylibApi.SetSoundVolume(shot, Math.Clamp(volume, 0f, 1f));
            RaylibApi.PlaySound(shot);
            _oneShots.Add(shot);
        }
    }

    /// <summary>Restarts looping sounds that ran out and lets go of finished ones; once a frame.</summary>
    public void Update()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        BindThread();
        if (!IsLive)
        {
            return;
        }

        foreach (var (source, voice) in _voices)
        {
            if (RaylibApi.IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            if (voice.Loop)
            {
                RaylibApi.PlaySound(voice.Sound);
            }
            else
            {
                _finished.Add(source);
            }
        }

        foreach (var source in _finished)
        {
            StopVoice(source);
        }

        _finished.Clear();
        _oneShots.RemoveAll(static shot =>
        {
            if (RaylibApi.IsSoundPlaying(shot))
            {
                return false;
            }

            RaylibApi.UnloadSoundAlias(shot);
            return true;
        });
    }

    /// <summary>Stops every sound, frees the uploaded clips and closes the device; on the device's thread.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (IsLive)
        {
            BindThread();
            foreach (var voice in _voices.Values)
            {
                RaylibApi.StopSound(voice.Sound);
                RaylibApi.UnloadSoundAlias(voice.Sound);
            }

            foreach (var shot in _oneShots)
            {
                RaylibApi.StopSound(shot);
                RaylibApi.UnloadSoundAlias(shot);
            }

            _voices.Clear();
            _oneShots.Clear();
            _uploads.Dispose();
            RaylibApi.CloseAudioDevice();
            _liveDevice = null;
        }

        _disposed = true;
    }

    /// <summary>Opens the native device at first use; true when sound reaches it.</summary>
    private bool Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        BindThread();
        if (!_opened)
        {
            _opened = true;
            var reason = TryOpenNative();
            if (reason is null)
            {
                _liveDevice = this;
            }
            else
            {
                _silent = new SilentAudioDevice(reason);
            }
        }

        return _silent is null;
    }

    private static string? TryOpenNative()
    {
        if (_liveDevice is not null)
        {
            return "another sound device is already open in this process.";
        }

        using var quiet = AlsaErrors.Silence();
        using var capture = NativeLog.Collect();
        RaylibApi.InitAudioDevice();
        if (RaylibApi.IsAudioDeviceReady())
        {
            return null;
        }

        return $"no playback device could be opened ({capture.Reason("the native library gave no reason")}).";
    }

    private void BindThread()
    {
        var current = Environment.CurrentManagedThreadId;
        if (_thread == 0)
        {
            _thread = current;
        }
        else if (current != _thread)
        {
            throw new InvalidOperationException(
                $"The sound device belongs to thread {_thread}, which first used it, but it was used from thread {current}.");
        }
    }

    private void StopVoice(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            RaylibApi.StopSound(voice.Sound);
            RaylibApi.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>One source's sound: an alias of its clip's upload, so sources sharing a clip play apart.</summary>
    private sealed class Voice(Sound sound, bool loop)
    {
        public Sound Sound { get; } = sound;

        public bool Loop { get; set; } = loop;
    }
}
