using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Something the world pass draws for each camera, in order of sorting layer, then sorting order, then the
/// order in which it was switched on: sprites, clips, texts, particles and world canvases alike.
/// </summary>
internal interface IWorldDrawable
{
    SceneObject Owner { get; }

    int SortingLayer { get; }

    int SortingOrder { get; }

    /// <summary>The order it was switched on in, which settles ties.</summary>
    long EnableOrder { get; }

    /// <summary>Adds its commands for one camera; the camera's layer mask has been checked.</summary>
    void Emit(in WorldView view, List<DrawCommand> into);
}
