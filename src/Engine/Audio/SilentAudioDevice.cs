using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Audio;

/// <summary>Plays nothing, for machines without a sound device; says so once, at first use, and the game goes on.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public const string Warning = "No sound device: the game runs silent.";

    private int _warned;

    /// <summary>The device sources use until a backend gives them a real one.</summary>
    public static SilentAudioDevice Shared { get; } = new();

    public string Name => "silent";

    public void Play(AudioSource source) => WarnOnce();

    public void Stop(AudioSource source) => WarnOnce();

    public void SetVolume(AudioSource source, float volume) => WarnOnce();

    public void SetLoop(AudioSource source, bool loop) => WarnOnce();

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => WarnOnce();

    private void WarnOnce()
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
        {
            Log.Warning(Warning);
        }
    }
}
