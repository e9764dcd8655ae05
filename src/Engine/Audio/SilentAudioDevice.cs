using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Audio;

/// <summary>
/// Plays nothing, for machines without a sound device; says so once, at first use, with the reason when
/// there is one, and the game goes on.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public const string Warning = "No sound device: the game runs silent.";

    private int _warned;

    public SilentAudioDevice(string? reason = null) => Reason = reason;

    /// <summary>Why there is no sound, as the backend found it; none when nobody asked.</summary>
    public string? Reason { get; }

    /// <summary>The one line logged at first use.</summary>
    public string Message => Reason is null ? Warning : $"{Warning} Reason: {Reason}";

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
            Log.Warning(Message);
        }
    }
}
