namespace Morrowfenwick.Engine.Rendering;

/// <summary>What a visibility group reports of one sphere: its index, whether the camera sees it now, and before.</summary>
public readonly record struct VisibilityChange(int Index, bool IsVisible, bool WasVisible);
