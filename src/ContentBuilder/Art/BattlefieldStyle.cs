using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// What a layer of a battle background shows and in which light: the place (outskirts, mill, marsh, tower), the
/// part (sky, back, ground, fog) and the palette, a dusk of violet and warm moonlight by default.
/// </summary>
internal sealed class BattlefieldStyle
{
    /// <summary>outskirts (the road from the town gate past the mill to the marsh), mill, marsh or tower.</summary>
    public string Scene { get; init; } = "outskirts";

    /// <summary>sky (with the far ridges), back (the buildings and trees on the horizon), ground (where the fight is) or fog (a soft band for particles).</summary>
    public string Part { get; init; } = "sky";

    public SKColor SkyTop { get; init; } = new(0x2A, 0x22, 0x4E);

    public SKColor SkyMid { get; init; } = new(0x6A, 0x4A, 0x7E);

    public SKColor SkyLow { get; init; } = new(0xE0, 0x9E, 0x88);

    public SKColor Moon { get; init; } = new(0xFF, 0xEE, 0xC8);

    public SKColor RidgeFar { get; init; } = new(0x8A, 0x72, 0x9A);

    public SKColor RidgeNear { get; init; } = new(0x3E, 0x32, 0x58);

    public SKColor Silhouette { get; init; } = new(0x24, 0x1E, 0x36);

    public SKColor Window { get; init; } = new(0xFF, 0xC8, 0x6A);

    public SKColor GroundFar { get; init; } = new(0x6E, 0x7A, 0x62);

    public SKColor GroundNear { get; init; } = new(0x2E, 0x3A, 0x2A);

    public SKColor Grass { get; init; } = new(0x8E, 0xA8, 0x62);

    public SKColor Path { get; init; } = new(0xA8, 0x92, 0x72);

    public SKColor Water { get; init; } = new(0x4E, 0x6E, 0x86);

    public SKColor Stone { get; init; } = new(0x7A, 0x74, 0x82);

    public SKColor Fog { get; init; } = new(0xE8, 0xE0, 0xF4, 0x70);
}
