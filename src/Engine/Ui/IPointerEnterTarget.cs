namespace Morrowfenwick.Engine.Ui;

/// <summary>A component told when the pointer comes over its object or one of its descendants.</summary>
public interface IPointerEnterTarget
{
    void OnPointerEnter(PointerEvent pointer);
}
