using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a button skin: a warm amber body with a gold rim and a soft top light, by default.</summary>
internal sealed class ButtonStyle
{
    public SKColor FillTop { get; init; } = new(0xE9, 0xB8, 0x62);

    public SKColor FillBottom { get; init; } = new(0xA8, 0x6C, 0x2A);

    /// <summary>The rim around the body.</summary>
    public SKColor Edge { get; init; } = new(0x5A, 0x36, 0x14);

    /// <summary>The thin light line just inside the top of the rim.</summary>
    public SKColor Highlight { get; init; } = new(0xFF, 0xEB, 0xC0, 0xB0);

    public SKColor Shadow { get; init; } = new(0x00, 0x00, 0x00, 0x80);

    public float Radius { get; init; } = 14f;

    public float EdgeWidth { get; init; } = 2f;

    /// <summary>Room around the body for its shadow, in pixels.</summary>
    public float Inset { get; init; } = 4f;

    /// <summary>
    /// The held-down look: the body sits lower and darker, its shadow gone and a shade inside its top, so a skin
    /// swapped in while the button is held reads as pushed in.
    /// </summary>
    public bool Pressed { get; init; }
}
