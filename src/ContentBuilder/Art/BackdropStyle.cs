using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The look of the dusk backdrop: a violet sky warming to the horizon, a low moon, misty ridges, by default.</summary>
internal sealed class BackdropStyle
{
    public SKColor SkyTop { get; init; } = new(0x0F, 0x12, 0x33);

    public SKColor SkyHorizon { get; init; } = new(0xED, 0x8C, 0x5C);

    public SKColor Moon { get; init; } = new(0xFF, 0xED, 0xC7);

    public SKColor Mist { get; init; } = new(0xC7, 0x99, 0x9E);

    /// <summary>The far, middle and near ridge, back to front.</summary>
    public IReadOnlyList<SKColor> Ridges { get; init; } = [new(0x5C, 0x42, 0x66), new(0x36, 0x26, 0x4A), new(0x17, 0x12, 0x26)];

    /// <summary>Where the moon stands, as shares of the width and of the height from the bottom.</summary>
    public float MoonX { get; init; } = 0.84f;

    public float MoonY { get; init; } = 0.80f;

    public bool Stars { get; init; } = true;
}
