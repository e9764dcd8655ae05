namespace VarnClient.Component;

/// <summary>How the clip controller of a <see cref="CSwf"/> plays a sequence.</summary>
public enum SwfLoopMode
{
    Once = 0,
    Loop = 1,
}
