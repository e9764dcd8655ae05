using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Rendering;

/// <summary>
/// A headless host on a 1280×720 screen with a main camera of size 5 at the origin, so one world unit is
/// 72 pixels and the world origin is the screen's middle (640, 360).
/// </summary>
internal sealed class WorldBench : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float PixelsPerUnit = 72f;

    public WorldBench()
    {
        Host = new EngineHost();
        var eye = Host.Scene.Create("Camera");
        eye.Tag = Tags.MainCamera;
        Camera = eye.AddComponent<Camera>();
    }

    public EngineHost Host { get; }

    public Camera Camera { get; }

    public List<DrawCommand> World => Host.Frame.World;

    public static Sprite Square(string name, int pixels = 72, Vector2? pivot = null) =>
        new(name, Texture.Solid(name, Color.White), new PixelRect(0, 0, pixels, pixels), pivot ?? new Vector2(0.5f, 0.5f), 72f);

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var node = Host.Scene.Create(name, parent);
        node.Position = position;
        return node;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void Dispose() => Host.Dispose();
}
