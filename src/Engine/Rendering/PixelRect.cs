namespace Morrowfenwick.Engine.Rendering;

/// <summary>A rectangle in whole pixels from the top-left corner of an image.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
