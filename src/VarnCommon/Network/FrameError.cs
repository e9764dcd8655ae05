namespace VarnCommon.Network;

/// <summary>Why the bytes of a payload are not a whole frame; <see cref="None"/> when they are.</summary>
public enum FrameError
{
    None,

    /// <summary>The payload has no bytes, so not even the kind.</summary>
    Empty,

    /// <summary>Fewer than four bytes follow the kind, where the name length belongs.</summary>
    NameLengthMissing,

    /// <summary>The name length counts more bytes than the payload has left.</summary>
    NameRunsPastEnd,

    /// <summary>Fewer than four bytes follow the name, where the body length belongs.</summary>
    BodyLengthMissing,

    NegativeBodyLength,

    /// <summary>The body length counts more bytes than the payload has left.</summary>
    BodyRunsPastEnd,
}
