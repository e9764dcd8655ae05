namespace VarnClient.Component;

/// <summary>What a <see cref="TweenAnimation"/> moves.</summary>
public enum TweenType
{
    None = 0,

    /// <summary>The element's size.</summary>
    SizeDelta = 1,

    /// <summary>The element's position from its anchor.</summary>
    AnchPos = 2,
}
