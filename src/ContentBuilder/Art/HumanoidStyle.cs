using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The look of a figure on two legs and what it does in a clip: its action, what it holds and wears, its colours.
/// The house look is the hero's: a swordsman in a steel helm with a red cape and a round shield.
/// </summary>
internal sealed class HumanoidStyle
{
    /// <summary>The clip's action: idle, run, attack, skill or beAttacked.</summary>
    public string Action { get; init; } = "idle";

    /// <summary>sword, bow, staff, broom or none.</summary>
    public string Weapon { get; init; } = "sword";

    public bool Shield { get; init; } = true;

    public bool Cape { get; init; } = true;

    public bool Quiver { get; init; }

    /// <summary>What covers the legs: tunic (to the thighs), robe (to the feet, from the shoulders) or dress (from the waist).</summary>
    public string Garment { get; init; } = "tunic";

    /// <summary>helmet, hood, cowl, kerchief or none.</summary>
    public string Headgear { get; init; } = "helmet";

    public bool Apron { get; init; }

    /// <summary>A multiple of the limbs' and body's thickness.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>A multiple of the limbs' and body's length.</summary>
    public float Stature { get; init; } = 1f;

    public SKColor Skin { get; init; } = new(0xF0, 0xC6, 0x9E);

    public SKColor Hair { get; init; } = new(0x5A, 0x3A, 0x22);

    public SKColor Cloth { get; init; } = new(0x35, 0x56, 0xA8);

    public SKColor ClothDark { get; init; } = new(0x1F, 0x33, 0x6E);

    public SKColor Trim { get; init; } = new(0xE2, 0xB2, 0x4A);

    public SKColor Trousers { get; init; } = new(0x4A, 0x4C, 0x5A);

    public SKColor Boots { get; init; } = new(0x5C, 0x38, 0x20);

    public SKColor Metal { get; init; } = new(0xC9, 0xD2, 0xDE);

    public SKColor MetalDark { get; init; } = new(0x6E, 0x78, 0x88);

    public SKColor CapeColor { get; init; } = new(0xB0, 0x2E, 0x34);

    public SKColor CapeLining { get; init; } = new(0x6E, 0x16, 0x1E);

    public SKColor Leather { get; init; } = new(0x7A, 0x4E, 0x2A);

    public SKColor Wood { get; init; } = new(0x8E, 0x5E, 0x34);

    public SKColor Emblem { get; init; } = new(0xE8, 0xC0, 0x52);

    public SKColor Outline { get; init; } = new(0x16, 0x12, 0x1E);

    public SKColor Rim { get; init; } = new(0xFF, 0xF1, 0xC8);

    /// <summary>The colour of a staff's light, glowing eyes and a blade's glint.</summary>
    public SKColor GlowColor { get; init; } = new(0xFF, 0xF4, 0xD0);

    public bool GlowingEyes { get; init; }
}
