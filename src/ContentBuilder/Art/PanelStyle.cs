using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of a panel skin: a dark translucent fill with a thin warm-gold trim, by default.</summary>
internal sealed class PanelStyle
{
    public SKColor FillTop { get; init; } = new(0x1E, 0x22, 0x38, 0xC4);

    public SKColor FillBottom { get; init; } = new(0x0C, 0x0E, 0x1A, 0xDC);

    public SKColor Trim { get; init; } = new(0xC2, 0x94, 0x4C);

    /// <summary>The trim's upper side, where it catches the light.</summary>
    public SKColor TrimLight { get; init; } = new(0xF4, 0xDA, 0x9E);

    /// <summary>A soft warm light just inside the trim.</summary>
    public SKColor Glow { get; init; } = new(0xE0, 0xAA, 0x58, 0x38);

    public SKColor InnerLine { get; init; } = new(0xE0, 0xBD, 0x7A, 0x48);

    public SKColor Shadow { get; init; } = new(0x00, 0x00, 0x00, 0x90);

    public float TrimWidth { get; init; } = 2f;

    public float Radius { get; init; } = 14f;

    /// <summary>Room around the panel for its shadow, in pixels.</summary>
    public float Inset { get; init; } = 5f;

    /// <summary>Small gold studs on the trim's corners.</summary>
    public bool Studs { get; init; } = true;
}
