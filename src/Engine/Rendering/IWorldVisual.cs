namespace Morrowfenwick.Engine.Rendering;

/// <summary>Something the cameras draw in the world, in order of sorting layer, sorting order, then the order it was switched on in.</summary>
internal interface IWorldVisual
{
    int SortingLayer { get; }

    int SortingOrder { get; }

    /// <summary>The order this visual was switched on in, which settles ties.</summary>
    long EnableOrder { get; }

    /// <summary>The object's layer, which the camera's culling mask picks.</summary>
    int Layer { get; }

    /// <summary>Adds the commands of what the camera sees of it.</summary>
    void Draw(in WorldView view, List<DrawCommand> into);
}
