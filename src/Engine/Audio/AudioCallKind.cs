namespace Morrowfenwick.Engine.Audio;

/// <summary>What an audio source asked of the device.</summary>
public enum AudioCallKind
{
    Play,
    Stop,
    SetVolume,
    SetLoop,
    PlayOneShot,
}
