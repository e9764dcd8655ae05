/*
 * Holds one shared instance per painter and looks them up by exact, case-sensitive name.
 */
namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>Every painter a sheet recipe can name.</summary>
internal static class Painters
{
    private static readonly IPainter[] All =
    [
        new PanelPainter(), new LanternPainter(), new ButtonPainter(), new BarPainter(), new BackdropPainter(),
        new HumanoidPainter(), new SlimePainter(), new WispPainter(), new BulletPainter(), new BattleEffectPainter(),
        new BattlefieldPainter(), new HudBarPainter(),
    ];

    /// <summary>
    /// Must stay below All: static initializers run in textual order, and this one reads that
    /// array.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(p => p.Name)];

    public static IPainter? Find(string name) => Array.Find(All, p => p.Name == name);
}
