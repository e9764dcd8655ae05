using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Audio;

/// <summary>
/// Plays a clip through the audio device, looped or once, plus one-shot sounds beside it. The source keeps
/// its own clock, so <see cref="IsPlaying"/> turns false when a clip that does not loop has played out,
/// with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioDevice? _device;
    private float _volume = 1f;
    private bool _loop;

    /// <summary>The clip <see cref="Play"/> plays; templates name it by asset reference.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value != _clip)
            {
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying)
            {
                Device.SetVolume(this, _volume);
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (IsPlaying)
            {
                Device.SetLoop(this, value);
            }
        }
    }

    [JsonIgnore]
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current pass of the clip.</summary>
    [JsonIgnore]
    public float Time { get; private set; }

    /// <summary>Where the sound goes: the host platform's device unless one is set. Changing it stops the source.</summary>
    [JsonIgnore]
    public IAudioDevice Device
    {
        get => _device ?? Host.Platform.Audio;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value != Device)
            {
                Stop();
                _device = value;
            }
        }
    }

    /// <summary>Plays the clip from its beginning; does nothing without a clip.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        // The device goes first: a device that refuses the call leaves the source stopped.
        Device.Play(this);
        Time = 0f;
        IsPlaying = true;
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Time = 0f;
        Device.Stop(this);
    }

    /// <summary>Plays a clip once at the source's volume times <paramref name="volumeScale"/>; the source's own clip goes on.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Device.PlayOneShot(this, clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _clip is null)
        {
            return;
        }

        // Sound runs in real time, whatever the game's time scale.
        Time += Host.Time.UnscaledDeltaTime;
        if (Time < _clip.Length)
        {
            return;
        }

        if (_loop && _clip.Length > 0f)
        {
            Time %= _clip.Length;
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnDisabled() => Stop();
}
