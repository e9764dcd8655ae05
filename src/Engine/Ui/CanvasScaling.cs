namespace Morrowfenwick.Engine.Ui;

/// <summary>How a canvas turns reference units into pixels.</summary>
public enum CanvasScaling
{
    /// <summary>Scaled to fit the screen, blending the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchScreen,

    /// <summary>Scaled by <see cref="Canvas.ExplicitScale"/> whatever the screen.</summary>
    Explicit,
}
