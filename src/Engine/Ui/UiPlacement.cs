namespace Morrowfenwick.Engine.Ui;

/// <summary>A laid-out rectangle with the scale of the canvas it belongs to.</summary>
internal readonly record struct UiPlacement(ReferenceRect Rect, float Scale);
