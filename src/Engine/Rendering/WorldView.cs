using System.Numerics;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>What one camera sees this frame: where it looks, how big the screen is and how many pixels a world unit takes.</summary>
internal readonly record struct WorldView(Vector3 Eye, Vector2 Screen, float PixelsPerUnit, Vector2 HalfExtents)
{
    public static WorldView Of(Camera camera, Vector2 screen) =>
        new(camera.Owner.Position, screen, camera.PixelsPerUnit(screen.Y), camera.HalfExtents(screen));

    /// <summary>A world point on the screen, in pixels from the top-left.</summary>
    public Vector2 ToScreen(Vector3 world) => new(
        ((world.X - Eye.X) * PixelsPerUnit) + (Screen.X / 2f),
        (Screen.Y / 2f) - ((world.Y - Eye.Y) * PixelsPerUnit));

    /// <summary>False when a box of the given centre and reach lies wholly outside the view.</summary>
    public bool MaySee(Vector2 center, float reach) =>
        MathF.Abs(center.X - Eye.X) <= HalfExtents.X + reach && MathF.Abs(center.Y - Eye.Y) <= HalfExtents.Y + reach;
}
