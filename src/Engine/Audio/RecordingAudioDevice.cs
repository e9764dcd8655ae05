namespace Morrowfenwick.Engine.Audio;

/// <summary>
/// The headless platform's sound device: silent by design, it keeps what would have been played so tests
/// can check which clips started, looped or stopped, and how loud.
/// </summary>
/// <remarks>
/// Only the latest <see cref="HistoryLimit"/> calls are kept, so a long headless run does not grow without
/// end; what is playing now is always known.
/// </remarks>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public const int HistoryLimit = 4096;

    private readonly Queue<AudioCall> _calls = new();
    private readonly Dictionary<AudioSource, AudioCall> _playing = [];

    public string Name => "recording";

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<AudioCall> Calls => [.. _calls];

    /// <summary>The sources the device was told to play and not told to stop.</summary>
    public IReadOnlyCollection<AudioSource> Playing => _playing.Keys;

    /// <summary>The clips played once beside the sources, with their volumes, oldest first.</summary>
    public IReadOnlyList<AudioCall> OneShots => [.. _calls.Where(call => call.Kind == AudioCallKind.PlayOneShot)];

    public bool IsPlaying(AudioSource source) => _playing.ContainsKey(source);

    /// <summary>The volume the source plays at now, or none when the device is not playing it.</summary>
    public float? VolumeOf(AudioSource source) => _playing.TryGetValue(source, out var call) ? call.Volume : null;

    /// <summary>Whether the source plays looped now, or none when the device is not playing it.</summary>
    public bool? LoopOf(AudioSource source) => _playing.TryGetValue(source, out var call) ? call.Loop : null;

    /// <summary>Forgets the calls so far; what is playing stays.</summary>
    public void ClearCalls() => _calls.Clear();

    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _playing[source] = Record(AudioCallKind.Play, source, source.Clip, source.Volume, source.Loop);
    }

    public void Stop(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Record(AudioCallKind.Stop, source, source.Clip, source.Volume, source.Loop);
        _playing.Remove(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        ArgumentNullException.ThrowIfNull(source);
        Record(AudioCallKind.SetVolume, source, source.Clip, volume, source.Loop);
        if (_playing.TryGetValue(source, out var playing))
        {
            _playing[source] = playing with { Volume = volume };
        }
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        ArgumentNullException.ThrowIfNull(source);
        Record(AudioCallKind.SetLoop, source, source.Clip, source.Volume, loop);
        if (_playing.TryGetValue(source, out var playing))
        {
            _playing[source] = playing with { Loop = loop };
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        Record(AudioCallKind.PlayOneShot, source, clip, volume, false);
    }

    private AudioCall Record(AudioCallKind kind, AudioSource source, AudioClip? clip, float volume, bool loop)
    {
        var call = new AudioCall(kind, source, clip, volume, loop);
        if (_calls.Count == HistoryLimit)
        {
            _calls.Dequeue();
        }

        _calls.Enqueue(call);
        return call;
    }
}
