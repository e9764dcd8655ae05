namespace Morrowfenwick.Engine.Ui;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, after the world, scaled to the screen.</summary>
    Screen,

    /// <summary>
    /// In the world at its object's placement, sorted with the sprites: a board of reference units, one unit the
    /// object's scale in world units. For names and bars over characters, numbers that rise from a hit.
    /// </summary>
    World,
}
