namespace Morrowfenwick.Engine.Ui;

/// <summary>How a UI image lays its sprite over its rectangle.</summary>
public enum UiImageMode
{
    /// <summary>The whole sprite stretched over the rectangle, cut by the fill amount.</summary>
    Simple,

    /// <summary>
    /// Nine-slice: the sprite's border corners keep their size, its edges stretch along the rectangle's sides
    /// and its middle fills the rest. A sprite without a border is drawn simple.
    /// </summary>
    Sliced,
}
