namespace Morrowfenwick.Engine.Ui;

/// <summary>Which way a list lays out its items.</summary>
public enum UiListDirection
{
    /// <summary>Top to bottom.</summary>
    Vertical,

    /// <summary>Left to right.</summary>
    Horizontal,
}
