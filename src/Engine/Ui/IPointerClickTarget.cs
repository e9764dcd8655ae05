namespace Morrowfenwick.Engine.Ui;

/// <summary>A component told of a click: a press and a release on the same target, without a drag in between.</summary>
public interface IPointerClickTarget
{
    void OnPointerClick(PointerEvent pointer);
}
