using System.Numerics;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;

namespace VarnClient.Tests.Widgets;

/// <summary>Small sprites and clips for the tests of components that show them.</summary>
internal static class Art
{
    public static Sprite Sprite(string name) =>
        new(name, Texture.Solid(name, Color.White), new PixelRect(0, 0, 1, 1), new Vector2(0.5f, 0f));

    /// <summary>A clip of <paramref name="frames"/> frames at 10 a second.</summary>
    public static SpriteClip Clip(string name, int frames) =>
        new(name, [.. Enumerable.Range(0, frames).Select(i => Sprite($"{name}_{i}"))], 10f);
}
