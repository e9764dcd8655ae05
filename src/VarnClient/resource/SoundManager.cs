using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Scene;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// One looping background track on the manager object's audio source, one-shot effects beside it, clips cached
/// by the path they were asked for, and the two stored switches that allow music and effects.
/// </summary>
public sealed class SoundManager : BaseManager
{
    /// <summary>Stored switch, 1 or absent for on: background music allowed.</summary>
    public const string BackSoundKey = "Morrowfenwick_BackSound";

    /// <summary>Stored switch, 1 or absent for on: sound effects allowed.</summary>
    public const string SoundEffectKey = "Morrowfenwick_SoundEffect";

    /// <summary>The name of the short-lived object that plays one sound effect.</summary>
    public const string EffectPlayerName = "SoundEffectPlayer";

#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private AudioSource? audio;
#pragma warning restore IDE1006

    /// <summary>The source that plays the background music.</summary>
    public AudioSource? MusicSource => audio;

    /// <summary>Takes the audio source of the manager object, giving it one when it has none.</summary>
    public override void Initialize()
    {
        var managerObject = ManagementCenter.managerObject
            ?? throw new InvalidOperationException($"There is no object tagged \"{ManagementCenter.ManagerTag}\" to play music on.");
        audio = managerObject.GetOrAddComponent<AudioSource>();
    }

    /// <summary>Gives the clip at once when it is cached; else loads it and gives it once it is there, never when it is not.</summary>
    public void LoadAudioClip(string path, Action<AudioClip> action)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(action);
        if (sounds.TryGetValue(path, out var cached))
        {
            action(cached);
            return;
        }

        var resources = resMgr ?? throw new InvalidOperationException("There is no ResourceManager to load sounds with.");
        resources.LoadAssetAsync<AudioClip>(path, [Path.GetFileNameWithoutExtension(path)], objects =>
        {
            if (objects.Length == 0 || objects[0] is not AudioClip clip)
            {
                return;
            }

            Add(path, clip);
            action(clip);
        });
    }

    /// <summary>Plays a sound effect once at the world origin, if effects are allowed when its clip is ready.</summary>
    public void Play(string path) => LoadAudioClip(path, clip => PlayInternal(clip, Vector3.Zero));

    /// <summary>Starts the track, keeps it when it already plays, or stops it.</summary>
    public void PlayBacksound(string name, bool canPlay)
    {
        ArgumentNullException.ThrowIfNull(name);
        var source = RequireSource();
        if (IsCurrentTrack(source, name))
        {
            if (!canPlay)
            {
                StopBacksound(source);
            }

            return;
        }

        if (!canPlay)
        {
            StopBacksound(source);
            return;
        }

        LoadAudioClip(name, clip =>
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        });
    }

    /// <summary>Plays a clip once at a point through a player of its own that goes when the clip ends, if effects are allowed.</summary>
    public void PlayInternal(AudioClip clip, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlaySoundEffect())
        {
            return;
        }

        var player = new SceneObject(EffectPlayerName) { Position = position };
        var source = player.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        player.Destroy(clip.Length);
    }

    public bool CanPlayBackSound() => Switch(BackSoundKey);

    public bool CanPlaySoundEffect() => Switch(SoundEffectKey);

    /// <summary>Caches a clip under its path; a missing clip or a path already cached changes nothing.</summary>
    public void Add(string key, AudioClip? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is not null)
        {
            sounds.TryAdd(key, value);
        }
    }

    public AudioClip? Get(string key) => sounds.GetValueOrDefault(key);

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }

    /// <summary>The running track is recognised by its asset name or by the path it was loaded from.</summary>
    private bool IsCurrentTrack(AudioSource source, string name) =>
        source.Clip is { } clip && (clip.Name == name || Get(name) == clip);

    private static void StopBacksound(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
        Util.ClearMemory();
    }

    private static bool Switch(string key) => EngineHost.RequireCurrent().Preferences.GetInt(key, 1) == 1;

    private AudioSource RequireSource() =>
        audio ?? throw new InvalidOperationException("SoundManager.Initialize has not run: there is no audio source for the music.");
}
