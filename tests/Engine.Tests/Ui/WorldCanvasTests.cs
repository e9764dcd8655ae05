/*
 * Checks that a canvas in world mode is drawn as quads among the scene's sprites instead of in the
 * screen's UI list. Each test puts a board together with Board and Element, runs a frame with
 * _bench.Step, and then reads the quads from _bench.World or the UI list from the host's frame.
 * Changes to the objects are looked for only after the next Step. The expected pixels rest on a
 * frame whose middle is (640, 360), with 72 pixels to a world unit and y growing downwards.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tests.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class WorldCanvasTests : IDisposable
{
    private readonly WorldBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void AWorldCanvasDrawsItsTreeAtItsObjectAmongTheSprites()
    {
        var hud = Board(new Vector3(2f, 1f, 0f), scale: 0.01f);
        var bar = Element(hud, "Bar", new Vector2(0f, 20f), new Vector2(160f, 20f));
        bar.AddComponent<UiImage>().Color = Color.Red;
        var below = _bench.Object("Below", Vector3.Zero).AddComponent<SpriteRenderer>();
        below.Sprite = WorldBench.Square("below");
        // The sprite was created after the board, so the layer, not the order of creation, has to
        // put the bar behind it in the list, at index 1.
        hud.GetComponent<Canvas>()!.SortingLayer = SortingLayers.Hud;

        _bench.Step();

        Assert.Empty(_bench.Host.Frame.Ui);
        Assert.Equal(2, _bench.World.Count);
        Assert.Equal("below", _bench.World[0].Texture!.Name);

        // One reference unit is 0.01 world units, 0.72 pixels: the bar is 115.2 × 14.4 pixels, its middle
        // 20 units (14.4 pixels) above the board's, which sits at (2, 1).
        var quad = _bench.World[1];
        Assert.Equal(Color.Red, quad.Tint);
        Assert.Equal(115.2f, quad.Size.X, 3);
        Assert.Equal(14.4f, quad.Size.Y, 3);
        Assert.Equal(640f + 144f - 57.6f, quad.Position.X, 3);
        Assert.Equal(360f - 72f - 14.4f - 7.2f, quad.Position.Y, 3);
    }

    [Fact]
    public void TheBoardFollowsItsObjectAndTheOffsetOfItsOwnRectangle()
    {
        var hud = Board(Vector3.Zero, scale: 0.5f);
        Element(hud, "Dot", Vector2.Zero, new Vector2(2f, 2f)).AddComponent<UiImage>();
        // The offset is in the board's own units: 3 × 0.5 is 1.5 world units, so the dot moves up
        // 108 pixels. The dot itself is 2 × 0.5 × 72 = 72 pixels wide, hence the 36 to its corner.
        hud.AddComponent<UiRect>().Position = new Vector2(0f, 3f);
        _bench.Step();
        var before = _bench.World[0].Position;

        hud.Position = new Vector3(-1f, 0f, 0f);
        _bench.Step();

        Assert.Equal(new Vector2(640f - 36f, 360f - (1.5f * 72f) - 36f), before);
        Assert.Equal(before - new Vector2(72f, 0f), _bench.World[0].Position);
    }

    [Fact]
    public void ALiveCanvasMovesBetweenTheScreenAndTheWorld()
    {
        var hud = Board(Vector3.Zero, scale: 1f);
        Element(hud, "Dot", Vector2.Zero, new Vector2(1f, 1f)).AddComponent<UiImage>();
        var canvas = hud.GetComponent<Canvas>()!;

        canvas.RenderMode = CanvasRenderMode.Screen;
        _bench.Step();
        // The counts are taken now, because the next Step draws a new frame.
        var onScreen = (_bench.Host.Frame.Ui.Count, _bench.World.Count);
        canvas.RenderMode = CanvasRenderMode.World;
        _bench.Step();

        Assert.Equal((1, 0), onScreen);
        Assert.Equal((0, 1), (_bench.Host.Frame.Ui.Count, _bench.World.Count));
    }

    private SceneObject Board(Vector3 position, float scale)
    {
        var node = _bench.Object("Hud", position);
        // With this scale a canvas unit spans that many world units, so tests can work out pixels
        // as units × scale × 72.
        node.LocalScale = new Vector3(scale, scale, 1f);
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.ReferenceWidth = 200f;
        canvas.ReferenceHeight = 100f;
        return node;
    }

    private SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = _bench.Host.Scene.Create(name, parent);
        var rect = node.AddComponent<UiRect>();
        rect.Position = position;
        rect.Size = size;
        return node;
    }
}
