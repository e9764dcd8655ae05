namespace Morrowfenwick.Engine.Ui;

/// <summary>A component told when a press that went down on it ends, wherever the pointer is then.</summary>
public interface IPointerUpTarget
{
    void OnPointerUp(PointerEvent pointer);
}
