namespace Morrowfenwick.Engine.Ui;

/// <summary>A component told when a press begins on its object, or on a descendant that does not handle presses itself.</summary>
public interface IPointerDownTarget
{
    void OnPointerDown(PointerEvent pointer);
}
