using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a head-up bar's fill: white (the image tints it), rounded, with a sheen along its top.</summary>
internal sealed class HudBarStyle
{
    public SKColor Fill { get; init; } = SKColors.White;

    public SKColor Sheen { get; init; } = new(0xFF, 0xFF, 0xFF, 0xB0);

    public SKColor Shade { get; init; } = new(0xB8, 0xB8, 0xC0);

    public float Radius { get; init; } = 3f;
}
