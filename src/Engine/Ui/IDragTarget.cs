namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A component that follows the pointer while it is held after a press on it (or on a descendant that
/// does not drag itself). A drag begins once the pointer has moved more than the drag threshold; a
/// press that became a drag is no click.
/// </summary>
public interface IDragTarget
{
    void OnBeginDrag(PointerEvent pointer);

    /// <summary>Each frame the pointer moved during the drag, and on the frame it began.</summary>
    void OnDrag(PointerEvent pointer);

    void OnEndDrag(PointerEvent pointer);
}
