using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.UiPackages;

/// <summary>
/// One element of a package component as its description gives it: where it lies in its parent (x and y from the
/// parent's top-left corner, y down, as screens are designed), what it shows, and the elements inside it.
/// </summary>
public sealed record UiElementDescription
{
    public required UiElementKind Kind { get; init; }

    /// <summary>Unique among its siblings; the scene object is named after it.</summary>
    public required string Name { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    public float Width { get; init; }

    public float Height { get; init; }

    public UiRelation Relation { get; init; } = UiRelation.TopLeft;

    public bool Visible { get; init; } = true;

    /// <summary>Whether it takes pointer hits; buttons always do.</summary>
    public bool Touchable { get; init; }

    /// <summary>The fill of a rectangle, the tint of an image or button skin, the colour of a text.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>An image's sprite or a button's skin: a sprite of the package's resources.</summary>
    public string? Sprite { get; init; }

    /// <summary>A button's skin while held down.</summary>
    public string? PressedSprite { get; init; }

    /// <summary>Whether the sprite is sliced in nine by its border.</summary>
    public bool Sliced { get; init; }

    /// <summary>A text's text or a button's title.</summary>
    public string Text { get; init; } = string.Empty;

    public float FontSize { get; init; } = 24f;

    public TextAlignment Alignment { get; init; } = TextAlignment.TopLeft;

    /// <summary>A button's title colour.</summary>
    public Color TitleColor { get; init; } = Color.White;

    /// <summary>The font of a text or title, by name; the package system's default font when not given.</summary>
    public string? Font { get; init; }

    /// <summary>A list's item component, of the same package.</summary>
    public string? Item { get; init; }

    public Ui.UiListDirection Direction { get; init; } = Ui.UiListDirection.Vertical;

    public float Spacing { get; init; }

    /// <summary>How many items a list starts with.</summary>
    public int Items { get; init; }

    public IReadOnlyList<UiElementDescription> Children { get; init; } = [];
}
