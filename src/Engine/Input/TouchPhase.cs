namespace Morrowfenwick.Engine.Input;

/// <summary>Where a finger is in its touch during a frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,

    /// <summary>The finger was down last frame and still is.</summary>
    Held,

    /// <summary>The finger was down last frame and has lifted.</summary>
    Ended,
}
