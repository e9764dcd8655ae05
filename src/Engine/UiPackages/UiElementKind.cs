namespace Morrowfenwick.Engine.UiPackages;

/// <summary>What an element of a package component is.</summary>
public enum UiElementKind
{
    /// <summary>A plain rectangle of one colour.</summary>
    Rect,

    /// <summary>A sprite of the package's resources, whole or sliced in nine.</summary>
    Image,

    /// <summary>A line or lines of text.</summary>
    Text,

    /// <summary>A skin that reacts to the pointer, with a title and a pressed skin.</summary>
    Button,

    /// <summary>A column or row of items made from another component of the package.</summary>
    List,
}
