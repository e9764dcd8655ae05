using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. <see cref="Size"/> is half
/// the visible height in world units. Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public float Size { get; set; } = 5f;

    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit a layer.</summary>
    public int CullingMask { get; set; } = ~(1 << Layers.Ui);

    /// <summary>
    /// Layers of world objects this camera may pass pointer events to, one bit a layer; 0 passes none. Camera rigs
    /// clear it on their inner camera, so that only the rig's own input reaches the world.
    /// </summary>
    public int EventMask { get; set; } = ~0;

    /// <summary>The colour behind everything, used by the camera that draws first.</summary>
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>The camera tagged "MainCamera" that is active, or null.</summary>
    public static Camera? Main => EngineHost.Current?.Renderer.MainCamera;

    /// <summary>Pixels per world unit on a screen of the given height.</summary>
    public float PixelsPerUnit(float screenHeight) => screenHeight / (2f * Size);

    public Vector2 WorldToScreen(Vector3 world, Vector2 screen)
    {
        var ppu = PixelsPerUnit(screen.Y);
        var eye = Owner.Position;
        return new Vector2(
            ((world.X - eye.X) * ppu) + (screen.X / 2f),
            (screen.Y / 2f) - ((world.Y - eye.Y) * ppu));
    }

    public Vector3 ScreenToWorld(Vector2 point, Vector2 screen)
    {
        var ppu = PixelsPerUnit(screen.Y);
        var eye = Owner.Position;
        return new Vector3(
            eye.X + ((point.X - (screen.X / 2f)) / ppu),
            eye.Y + (((screen.Y / 2f) - point.Y) / ppu),
            0f);
    }

    /// <summary>The half width and half height of the visible world.</summary>
    public Vector2 HalfExtents(Vector2 screen) => new(Size * screen.X / screen.Y, Size);

    protected internal override void OnEnabled() => Host.Renderer.Cameras.Add(this);

    protected internal override void OnDisabled() => Host.Renderer.Cameras.Remove(this);
}
