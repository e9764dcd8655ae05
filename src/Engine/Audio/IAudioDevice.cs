namespace Morrowfenwick.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it: it plays, stops and adjusts audio sources. A backend implements
/// it; <see cref="SilentAudioDevice"/> stands in where there is no sound device.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>Starts the source's clip from its beginning with the source's volume and loop setting.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    void SetLoop(AudioSource source, bool loop);

    /// <summary>Plays a clip once beside whatever the source plays, without changing the source.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
}
