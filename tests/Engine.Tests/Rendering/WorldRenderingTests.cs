/*
 * Checks the draw commands that sprites, clips, texts and tile maps leave in the world list of a
 * frame, along with the lookup of sorting layers by name. Drawing tests place objects through the
 * bench, step one frame and read the commands in drawing order. Expected pixels follow from the
 * bench's 72 pixels a unit and its origin at (640, 360), with screen y growing downwards. Texts
 * need UiFonts.Default, which is static, so tests that draw text set it before stepping.
 */
using System.Numerics;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tiles;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Rendering;

public sealed class WorldRenderingTests : IDisposable
{
    private readonly WorldBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void SpritesClipsAndTextsSortTogetherByLayerThenOrderThenWhenTheyCameOn()
    {
        UiFonts.Default = new FontChain([new FontFace("test", [0])]);
        // Order 50 on the lowest layer shows that the layer outranks the order.
        Sprite("Ground", Vector3.Zero, SortingLayers.Background, 50);
        Sprite("Late", Vector3.Zero, SortingLayers.Default, 2);
        var clip = _bench.Object("Hero", Vector3.Zero).AddComponent<ClipRenderer>();
        clip.Clip = new SpriteClip("hero", [WorldBench.Square("Hero")], 10f);
        clip.SortingOrder = 1;
        var label = _bench.Object("Label", Vector3.Zero).AddComponent<WorldText>();
        label.Text = "12";
        label.SortingLayer = SortingLayers.Effect;
        // Same layer and order as Late but created after it, so it must be drawn after Late
        // whatever the names suggest.
        Sprite("Early", Vector3.Zero, SortingLayers.Default, 2);

        _bench.Step();

        // A text command carries no texture, hence the null at the end for the label on the Effect
        // layer.
        Assert.Equal(["Ground", "Hero", "Late", "Early", null], _bench.World.Select(c => c.Texture?.Name));
        Assert.Equal(DrawKind.Text, _bench.World[^1].Kind);
    }

    [Fact]
    public void TileMapsSortAmongClipsAndTextsInTheSameWorldPass()
    {
        UiFonts.Default = new FontChain([new FontFace("test", [0])]);
        var label = _bench.Object("Label", Vector3.Zero).AddComponent<WorldText>();
        label.Text = "7";
        label.SortingLayer = SortingLayers.Background;
        var clip = _bench.Object("Hero", Vector3.Zero).AddComponent<ClipRenderer>();
        clip.Clip = new SpriteClip("hero", [WorldBench.Square("Hero")], 10f);
        clip.SortingOrder = 1;
        var floor = _bench.Object("Floor", Vector3.Zero).AddComponent<TileMap>();
        floor.SetTile(new Cell(0, 0), new Tile("Floor", WorldBench.Square("Floor")));
        // Ties with the clip on layer and order, so the clip, which came on first, is drawn first.
        // The tile map is given no precedence for its kind.
        floor.SortingOrder = 1;
        Sprite("Front", Vector3.Zero, SortingLayers.Default, 2);

        _bench.Step();

        Assert.Equal([null, "Hero", "Floor", "Front"], _bench.World.Select(c => c.Texture?.Name));
        Assert.Equal(DrawKind.Text, _bench.World[0].Kind);
    }

    [Fact]
    public void AClipRendererDrawsTheFrameItShowsWithItsTintMirroredByANegativeScale()
    {
        var frames = new[] { WorldBench.Square("a", pivot: new Vector2(0.25f, 0f)), WorldBench.Square("b", pivot: new Vector2(0.25f, 0f)) };
        var node = _bench.Object("Role", new Vector3(1f, -1f, 0f));
        node.LocalScale = new Vector3(-2f, 2f, 1f);
        var renderer = node.AddComponent<ClipRenderer>();
        renderer.Clip = new SpriteClip("role", frames, 10f);
        renderer.FrameIndex = 1;
        renderer.Color = new Color(1f, 1f, 1f, 0.5f);

        _bench.Step();

        var quad = Assert.Single(_bench.World);
        Assert.Equal("b", quad.Texture!.Name);
        // One unit right and one down from the middle of the screen is 72 pixels each way. The
        // sprite is 72 pixels, or one unit, wide, and scale 2 makes it 144.
        Assert.Equal(new Vector2(640f + 72f, 360f + 72f), quad.Position);
        Assert.Equal(new Vector2(144f, 144f), quad.Size);
        // The mirroring turns the pivot's x from 0.25 to 0.75, and the downward screen y turns its
        // y from 0 to 1.
        Assert.Equal(new Vector2(0.75f, 1f), quad.Origin);
        Assert.True(quad.Source.Width < 0, "a negative x scale mirrors the source");
        Assert.Equal(0.5f, quad.Tint.A);
        // Before scaling, the sprite spans x from -0.25 to 0.75 and y from 0 to 1, so its centre
        // is (0.25, 0.5). Scaled by (-2, 2) that is (-0.5, 1), and moved by (1, -1) it is (0.5,
        // 0).
        Assert.Equal(new Vector2(0.5f, 0f), renderer.Bounds.Center);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(99)]
    public void AClipRendererKeepsItsFrameWithinTheClip(int frame)
    {
        var renderer = _bench.Object("Role", Vector3.Zero).AddComponent<ClipRenderer>();
        renderer.Clip = new SpriteClip("role", [WorldBench.Square("a"), WorldBench.Square("b")], 10f);

        renderer.FrameIndex = frame;

        // Out of range indexes are clamped to the nearest end: -5 shows the first frame and 99 the
        // last, with no exception.
        Assert.Equal(frame < 0 ? "a" : "b", renderer.CurrentSprite!.Name);
    }

    [Fact]
    public void AWorldTextIsABoxOfWorldUnitsAtItsObjectWithAFontSizeInPixels()
    {
        UiFonts.Default = new FontChain([new FontFace("test", [0])]);
        var node = _bench.Object("Name", new Vector3(-2f, 1f, 0f));
        node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var text = node.AddComponent<WorldText>();
        text.Text = "艾登";
        text.Size = new Vector2(4f, 1f);
        text.FontSize = 0.5f;
        text.Pivot = new Vector2(0.5f, 0f);

        _bench.Step();

        var command = Assert.Single(_bench.World);
        Assert.Equal(DrawKind.Text, command.Kind);
        Assert.Equal("艾登", command.Text);
        Assert.Equal(new Vector2(640f - 144f, 360f - 72f), command.Position);
        // The 4 × 1 box is halved by the object's scale and multiplied by 72, giving 144 × 36. The
        // font size goes the same way: 0.5 × 0.5 × 72 = 18.
        Assert.Equal(new Vector2(144f, 36f), command.Size);
        Assert.Equal(new Vector2(0.5f, 1f), command.Origin);
        Assert.Equal(18f, command.FontSize);
    }

    [Fact]
    public void WhatACameraDoesNotSeeOrItsLayerMaskLeavesOutIsNotDrawn()
    {
        // The view ends at x = 8.89. This sprite spans 7.5 to 8.5 and is inside, while the one at
        // 12 starts at 11.5 and is outside.
        Sprite("Seen", new Vector3(8f, 0f, 0f), SortingLayers.Default, 0);
        Sprite("Beyond", new Vector3(12f, 0f, 0f), SortingLayers.Default, 0);
        var masked = Sprite("Masked", Vector3.Zero, SortingLayers.Default, 0);
        // The sprite sits in the middle of the view, so nothing but its layer can keep it from
        // being drawn.
        masked.Owner.Layer = Morrowfenwick.Engine.Scene.Layers.Ui;

        _bench.Step();

        Assert.Equal(["Seen"], _bench.World.Select(c => c.Texture!.Name));
    }

    [Theory]
    [InlineData("Background", SortingLayers.Background)]
    [InlineData("Default", SortingLayers.Default)]
    [InlineData("Effect", SortingLayers.Effect)]
    [InlineData("HUD", SortingLayers.Hud)]
    public void SortingLayersAreFoundByNameAndNameTheirValue(string name, int value)
    {
        Assert.Equal(value, SortingLayers.ValueOf(name));
        Assert.Equal(name, SortingLayers.NameOf(value));
    }

    [Fact]
    public void AnUnknownSortingLayerIsRefusedWithTheNamesThereAre()
    {
        // The name differs from a real layer just in case, so this also pins the lookup as case
        // sensitive. The message must quote the refused name and list the real ones; the ordinal
        // search for "Effect" cannot be met by the quoted "effect".
        var error = Assert.Throws<ArgumentException>(() => SortingLayers.ValueOf("effect"));

        Assert.Contains("\"effect\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("Effect", error.Message, StringComparison.Ordinal);
        Assert.False(SortingLayers.TryGetValue("Nothing", out _));
    }

    /// <summary>
    /// Sprites with equal layer and order are drawn in the order of the calls to this helper, which
    /// the sorting tests rely on. The renderer is returned for tests that change it further.
    /// </summary>
    private SpriteRenderer Sprite(string name, Vector3 position, int layer, int order)
    {
        var renderer = _bench.Object(name, position).AddComponent<SpriteRenderer>();
        renderer.Sprite = WorldBench.Square(name);
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }
}
