using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Diagnostics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib.Audio;

/// <summary>
/// The clips uploaded to the sound device, each once: the native sound sits in the clip's backend handle,
/// marked with this set so a handle from an earlier, closed device is never used.
/// </summary>
internal sealed unsafe class ClipUploads : IDisposable
{
    private readonly List<AudioClip> _clips = [];

    /// <summary>The clip's native sound, uploaded now if need be; none for an empty clip or one the device refused.</summary>
    public Sound? Get(AudioClip clip)
    {
        if (clip.BackendHandle is Upload upload && upload.Owner == this)
        {
            return upload.Sound;
        }

        Sound? sound = null;
        if (clip.FrameCount > 0)
        {
            sound = Load(clip);
            if (sound is null)
            {
                Log.Warning($"The audio clip '{clip.Name}' ({clip.Channels} channel(s) at {clip.SampleRate} Hz) could not be loaded into the sound device; it stays silent.");
            }
        }

        clip.BackendHandle = new Upload(this, sound);
        _clips.Add(clip);
        return sound;
    }

    public void Dispose()
    {
        foreach (var clip in _clips)
        {
            if (clip.BackendHandle is Upload upload && upload.Owner == this)
            {
                if (upload.Sound is { } sound)
                {
                    RaylibApi.UnloadSound(sound);
                }

                clip.BackendHandle = null;
            }
        }

        _clips.Clear();
    }

    private static Sound? Load(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            // The native side converts the samples into its own buffer, so they need to stay put only for this call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            var sound = RaylibApi.LoadSoundFromWave(wave);
            return RaylibApi.IsSoundValid(sound) ? sound : null;
        }
    }

    private sealed record Upload(ClipUploads Owner, Sound? Sound);
}
