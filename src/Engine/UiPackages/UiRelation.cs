namespace Morrowfenwick.Engine.UiPackages;

/// <summary>
/// What part of its parent an element keeps its distance to when the parent is larger or smaller than designed:
/// a corner, the middle of a side, the centre, or all four sides (it stretches).
/// </summary>
public enum UiRelation
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}
