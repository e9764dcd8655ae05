using System.Numerics;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>What one camera sees of the world this frame, and how world points map to its screen pixels.</summary>
internal readonly struct WorldView
{
    public WorldView(Camera camera, Vector2 screen)
    {
        Camera = camera;
        Screen = screen;
        PixelsPerUnit = camera.PixelsPerUnit(screen.Y);
        Eye = camera.Owner.Position;
        HalfExtents = camera.HalfExtents(screen);
    }

    public Camera Camera { get; }

    public Vector2 Screen { get; }

    public float PixelsPerUnit { get; }

    public Vector3 Eye { get; }

    public Vector2 HalfExtents { get; }

    /// <summary>Screen pixels (origin top-left, y down) of a world point.</summary>
    public Vector2 ToScreen(Vector3 world) => new(
        ((world.X - Eye.X) * PixelsPerUnit) + (Screen.X / 2f),
        (Screen.Y / 2f) - ((world.Y - Eye.Y) * PixelsPerUnit));

    /// <summary>Whether a world rectangle (centre and size) may show: a generous test that ignores rotation.</summary>
    public bool Sees(Vector2 center, Vector2 size)
    {
        var reach = MathF.Max(size.X, size.Y);
        return MathF.Abs(center.X - Eye.X) <= HalfExtents.X + reach && MathF.Abs(center.Y - Eye.Y) <= HalfExtents.Y + reach;
    }

    /// <summary>Whether the camera draws the layer.</summary>
    public bool DrawsLayer(int layer) => (Camera.CullingMask & (1 << layer)) != 0;
}
