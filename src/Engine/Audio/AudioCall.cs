namespace Morrowfenwick.Engine.Audio;

/// <summary>
/// One request an audio source made of the device: the clip it concerns (the one-shot's own clip for
/// <see cref="AudioCallKind.PlayOneShot"/>), and the volume and loop setting it asked for or had then.
/// </summary>
public sealed record AudioCall(AudioCallKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);
