using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The look of a battle effect: which one (slash, spark, splash, burst, shockwave, volley, fogwave, or the particle
/// dots mote and star) and its colours, light at the heart and deeper at the edge.
/// </summary>
internal sealed class BattleEffectStyle
{
    public string Kind { get; init; } = "spark";

    public SKColor Core { get; init; } = new(0xFF, 0xFF, 0xF2);

    public SKColor Edge { get; init; } = new(0xFF, 0xC8, 0x5A);

    public SKColor Deep { get; init; } = new(0xC0, 0x5A, 0x1E);

    public SKColor Outline { get; init; } = new(0x16, 0x12, 0x1E);
}
