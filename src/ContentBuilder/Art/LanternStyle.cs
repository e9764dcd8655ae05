using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a hanging lantern: dark bronze with gold edges around amber glass, by default.</summary>
internal sealed class LanternStyle
{
    public SKColor Metal { get; init; } = new(0x2E, 0x22, 0x18);

    public SKColor MetalEdge { get; init; } = new(0xC8, 0x9B, 0x52);

    public SKColor Glass { get; init; } = new(0xE8, 0x8E, 0x34, 0xC8);

    public SKColor Flame { get; init; } = new(0xFF, 0x96, 0x2A);

    public SKColor FlameCore { get; init; } = new(0xFF, 0xF6, 0xD2);

    public SKColor Glow { get; init; } = new(0xFF, 0xB0, 0x48, 0x70);

    /// <summary>How much the flame changes from frame to frame; 0 holds it still.</summary>
    public float Flicker { get; init; } = 1f;
}
