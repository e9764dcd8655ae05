/*
 * Checks the position, origin and rotation given to quads when a UI image has an angle, for plain
 * and sliced images and for an image with a child. The Image helper places the same 200 by 100
 * rectangle at (10, 20) whatever the pivot, so a test's expected numbers depend on the pivot and
 * angle alone. Pivots are measured with y up from the bottom-left, while quad origins are measured
 * with y down from the top-left.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiImageTurnTests : IDisposable
{
    private static readonly Texture Sheet = new("sheet", 64, 64, new byte[64 * 64 * 4]);
    private static readonly Sprite Skin = new("skin", Sheet, new PixelRect(4, 6, 30, 20), new Vector2(0.5f, 0.5f), border: new SpriteBorder(5, 3, 7, 4));

    private readonly UiBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void AnUnturnedImageIsPlacedByItsTopLeftCorner()
    {
        // The centred pivot shows that at angle zero the pivot has no part in the quad's placing.
        Image(pivot: new Vector2(0.5f, 0.5f), angle: 0f);

        _bench.Step();

        var quad = Assert.Single(_bench.Drawn.Ui);
        Assert.Equal((new Vector2(10f, 20f), Vector2.Zero, 0f), (quad.Position, quad.Origin, quad.RotationDegrees));
    }

    /// <summary>
    /// The expected point is the pivot on the screen: (0.5, 0.5) is the centre, (10 + 100, 20 +
    /// 50), and (0, 0) is the bottom-left corner, (10, 120).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 110f, 70f)]
    [InlineData(0f, 0f, 10f, 120f)]
    [InlineData(1f, 1f, 210f, 20f)]
    public void ATurnedImageTurnsClockwiseOnScreenAboutItsPivot(float pivotX, float pivotY, float screenX, float screenY)
    {
        Image(new Vector2(pivotX, pivotY), angle: 30f);

        _bench.Step();

        var quad = Assert.Single(_bench.Drawn.Ui);
        Assert.Equal(new Vector2(screenX, screenY), quad.Position);
        Assert.Equal(new Vector2(pivotX, 1f - pivotY), quad.Origin);
        // The quad's rotation has the opposite sign to LocalAngle, because y points up in the
        // layout and down on the screen.
        Assert.Equal(-30f, quad.RotationDegrees, 0.001f);
        Assert.Equal(new Vector2(200f, 100f), quad.Size);
    }

    [Fact]
    public void TheNinePartsOfASlicedImageTurnAsOneAboutTheSamePivot()
    {
        var image = Image(new Vector2(0.5f, 0.5f), angle: -90f);
        image.Sprite = Skin;
        image.Mode = UiImageMode.Sliced;

        _bench.Step();

        var pivot = new Vector2(110f, 70f);
        Assert.Equal(9, _bench.Drawn.Ui.Count);
        Assert.All(_bench.Drawn.Ui, quad =>
        {
            Assert.Equal(pivot, quad.Position);
            Assert.Equal(90f, quad.RotationDegrees, 0.001f);
        });

        // Where each part's own corner was before the turn: the pivot less the origin's share of its size.
        var corners = _bench.Drawn.Ui.Select(q => pivot - (q.Origin * q.Size)).ToList();
        Assert.Equal(new Vector2(10f, 20f), corners[0]);
        Assert.Equal(new Vector2(203f, 117f), corners[8]);
    }

    [Fact]
    public void ChildrenOfATurnedElementAreLaidOutUnturned()
    {
        var parent = Image(new Vector2(0.5f, 0.5f), angle: 45f);
        var child = _bench.Element("Child", parent.Owner, 20f, 30f, 40f, 10f).AddComponent<UiImage>();

        _bench.Step();

        // The parent is drawn first, so index 1 is the child.
        var quad = _bench.Drawn.Ui[1];
        Assert.Equal((new Vector2(20f, 30f), 0f), (quad.Position, quad.RotationDegrees));
        // The point (12, 22) is inside the parent's unturned rectangle but outside the shape
        // turned by 45 degrees, so the hit shows that raycasts use the unturned one.
        Assert.Same(parent.Owner, _bench.Host.Events.Raycast(new Vector2(12f, 22f)));
        Assert.NotNull(child);
    }

    private UiImage Image(Vector2 pivot, float angle)
    {
        var node = _bench.Element("Ring", _bench.Canvas(), 10f, 20f, 200f, 100f);
        var rect = node.GetComponent<UiRect>()!;
        rect.Pivot = pivot;
        // Changing the pivot alone would shift the rectangle. The element starts with its pivot at
        // the bottom-left, so adding the pivot's share of the size puts the rectangle back.
        rect.Position += rect.Size * pivot;
        node.LocalAngle = angle;
        return node.AddComponent<UiImage>();
    }
}
