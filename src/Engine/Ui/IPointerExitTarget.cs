namespace Morrowfenwick.Engine.Ui;

/// <summary>A component told when the pointer leaves its object and all of its descendants.</summary>
public interface IPointerExitTarget
{
    void OnPointerExit(PointerEvent pointer);
}
