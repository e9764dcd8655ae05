namespace Morrowfenwick.Engine.Ui;

/// <summary>A rectangle in canvas reference units, origin bottom-left, y up, like the world.</summary>
internal readonly record struct ReferenceRect(float X, float Y, float Width, float Height)
{
    public ScreenRectangle ToScreen(float scale, float screenHeight) => new(
        X * scale,
        screenHeight - ((Y + Height) * scale),
        MathF.Max(0f, Width * scale),
        MathF.Max(0f, Height * scale));
}
