using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a fog wisp and what it does in a clip: a pale blue-green flame of fog with a bright heart.</summary>
internal sealed class WispStyle
{
    /// <summary>The clip's action: idle, run, attack, skill or beAttacked.</summary>
    public string Action { get; init; } = "idle";

    public SKColor Heart { get; init; } = new(0xF4, 0xFF, 0xFF);

    public SKColor Flame { get; init; } = new(0x8E, 0xE6, 0xE0, 0xE0);

    public SKColor Fog { get; init; } = new(0x5A, 0x8E, 0xB0, 0xA0);

    public SKColor Eye { get; init; } = new(0x10, 0x24, 0x36);

    public SKColor Outline { get; init; } = new(0x1A, 0x2E, 0x44, 0xC0);

    /// <summary>How high above the ground it floats, in grid pixels.</summary>
    public float Height { get; init; } = 54f;

    public float Size { get; init; } = 1f;
}
