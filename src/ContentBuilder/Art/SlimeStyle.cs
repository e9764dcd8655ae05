using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a slime and what it does in a clip: marsh green and glossy by default; a shell of stones at will.</summary>
internal sealed class SlimeStyle
{
    /// <summary>The clip's action: idle, run, attack, skill or beAttacked.</summary>
    public string Action { get; init; } = "idle";

    public SKColor Top { get; init; } = new(0x8E, 0xD8, 0x6A);

    public SKColor Bottom { get; init; } = new(0x2E, 0x7A, 0x3E);

    public SKColor Core { get; init; } = new(0xC8, 0xF4, 0x9A, 0x90);

    public SKColor Gloss { get; init; } = new(0xFF, 0xFF, 0xF4, 0xD0);

    public SKColor Eye { get; init; } = new(0x14, 0x22, 0x16);

    public SKColor Outline { get; init; } = new(0x12, 0x20, 0x16);

    public SKColor Rim { get; init; } = new(0xF4, 0xFF, 0xD8);

    /// <summary>Stones over its back, for the harder kind.</summary>
    public bool Shell { get; init; }

    public SKColor Stone { get; init; } = new(0x8A, 0x84, 0x7C);

    public SKColor StoneDark { get; init; } = new(0x4E, 0x4A, 0x46);

    public SKColor Moss { get; init; } = new(0x5E, 0x8E, 0x3A);

    /// <summary>A multiple of its size on the grid.</summary>
    public float Size { get; init; } = 1f;
}
