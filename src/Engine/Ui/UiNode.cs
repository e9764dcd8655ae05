using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>One object of a canvas tree as laid out this frame, in drawing order.</summary>
internal readonly record struct UiNode(SceneObject Node, ScreenRectangle Rect, float Alpha, float Scale, bool BlocksPointer);
