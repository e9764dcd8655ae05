namespace Morrowfenwick.Sdk;

/// <summary>How the ads stand-in answers a rewarded video.</summary>
public enum AdOutcome
{
    /// <summary>The video loads, is cached and plays its countdown.</summary>
    Play,

    /// <summary>The load fails with an error code and message.</summary>
    LoadError,

    /// <summary>The video loads but breaks off while playing.</summary>
    VideoError,
}
