using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The look of a progress bar part: by default the dark groove with a gold rim that the bar runs in; with
/// <see cref="Groove"/> off and bright colours, the glowing fill that runs along it.
/// </summary>
internal sealed class BarStyle
{
    public SKColor FillTop { get; init; } = new(0x08, 0x09, 0x12, 0xE0);

    public SKColor FillBottom { get; init; } = new(0x1C, 0x1E, 0x30, 0xE0);

    public SKColor Edge { get; init; } = new(0xC2, 0x94, 0x4C);

    /// <summary>A light band along the middle of the fill, or the shade inside the groove's top.</summary>
    public SKColor Glow { get; init; } = new(0x00, 0x00, 0x00, 0x90);

    public float Radius { get; init; } = 9f;

    /// <summary>The rim's width; 0 draws none.</summary>
    public float EdgeWidth { get; init; } = 1.5f;

    public float Inset { get; init; } = 1f;

    /// <summary>A groove is shaded inside its top; a fill carries its light along its middle.</summary>
    public bool Groove { get; init; } = true;
}
