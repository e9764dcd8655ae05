using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a shot in flight, pointing right (the view turns it to its heading): an arrow or a glowing orb.</summary>
internal sealed class BulletStyle
{
    /// <summary>arrow or orb.</summary>
    public string Kind { get; init; } = "arrow";

    public SKColor Core { get; init; } = new(0xF4, 0xFF, 0xFF);

    public SKColor Glow { get; init; } = new(0x8E, 0xE6, 0xE0, 0xD0);

    public SKColor Trail { get; init; } = new(0x5A, 0x8E, 0xB0, 0x90);

    public SKColor Shaft { get; init; } = new(0x9A, 0x6E, 0x3E);

    public SKColor Head { get; init; } = new(0xC9, 0xD2, 0xDE);

    public SKColor Fletching { get; init; } = new(0xE8, 0xE0, 0xC8);

    public SKColor Outline { get; init; } = new(0x16, 0x12, 0x1E);
}
