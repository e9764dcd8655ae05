/*
 * Checks the arithmetic that turns anchors, pivot, position and size into screen rectangles, and
 * the canvas scale that arithmetic depends on. Layout values are in reference units with y up from
 * the bottom-left; results are pixels with y down from the top-left. Each test makes its own bench
 * because the screen size is part of the case. No frame is run: ScreenRect and the canvas values
 * are read straight after the settings are made.
 */
using System.Numerics;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiRectTests
{
    /// <summary>
    /// Size is added to the span between the anchors. With both anchors on one point it is the
    /// whole size; stretched over a 1280 by 720 screen, a size of (-20, -40) gives 1260 by 680. In
    /// the second row, y is 720 - 20 - 50 = 650. The 1920 by 1080 rows repeat earlier layouts at a
    /// scale of 1.5.
    /// </summary>
    [Theory]
    // screen        anchor bottom-left  anchor top-right  pivot       position     size          expected x, y, w, h
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 650f, 100f, 50f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 50f, 1225f, 5f, 50f, 50f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 100f, 640f, 360f, 100f, 100f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 1260f, 680f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 30f, 0f, 0f, 0f, 30f, 0f, 1280f, 720f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 810f, 465f, 300f, 150f)]
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 15f, 975f, 150f, 75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 15f, 30f, 1890f, 1020f)]
    public void RectangleIsLaidOutFromAnchorsPivotPositionAndSize(
        int screenWidth, int screenHeight,
        float anchorLowX, float anchorLowY, float anchorHighX, float anchorHighY,
        float pivotX, float pivotY, float positionX, float positionY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var bench = new UiBench(screenWidth, screenHeight);
        var node = bench.Host.Scene.Create("Element", bench.Canvas());
        var rect = node.AddComponent<UiRect>();
        rect.AnchorBottomLeft = new Vector2(anchorLowX, anchorLowY);
        rect.AnchorTopRight = new Vector2(anchorHighX, anchorHighY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.Position = new Vector2(positionX, positionY);
        rect.Size = new Vector2(sizeX, sizeY);

        AssertRect(new ScreenRectangle(x, y, width, height), rect.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void NestedRectangleIsPlacedInsideItsParent(int screenWidth, int screenHeight, float scale)
    {
        using var bench = new UiBench(screenWidth, screenHeight);
        var parent = bench.Host.Scene.Create("Panel", bench.Canvas());
        var panel = parent.AddComponent<UiRect>();
        // With anchors and pivot all at zero, Position is the panel's bottom-left corner measured
        // from the canvas's bottom-left.
        panel.AnchorBottomLeft = panel.AnchorTopRight = panel.Pivot = Vector2.Zero;
        panel.Position = new Vector2(100f, 100f);
        panel.Size = new Vector2(400f, 200f);

        // A plain object in between passes its parent's rectangle on.
        var between = bench.Host.Scene.Create("Between", parent);
        var bar = bench.Host.Scene.Create("Bar", between).AddComponent<UiRect>();
        // The anchors span the panel's width at half its height, so the bar is 400 - 20 = 380 wide
        // and centred 200 units above the screen's bottom.
        bar.AnchorBottomLeft = new Vector2(0f, 0.5f);
        bar.AnchorTopRight = new Vector2(1f, 0.5f);
        bar.Size = new Vector2(-20f, 50f);

        // The bar's top is 200 + 25 = 225 units above the bottom. At scale 1 that is y = 720 - 225
        // = 495, and at 1.5 it is 1080 - 337.5 = 742.5.
        AssertRect(new ScreenRectangle(110f * scale, screenHeight - (225f * scale), 380f * scale, 50f * scale), bar.ScreenRect);
        // ResolvedSize stays in reference units, so it is the same for both screens.
        Assert.Equal(new Vector2(380f, 50f), bar.ResolvedSize);
    }

    /// <summary>
    /// A 2560 by 720 screen is 2 times the reference width and 1 times its height. Match 0 takes
    /// the width's ratio and 1 the height's; 0.5 gives their geometric mean, √2, and not the
    /// average of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    public void CanvasScaleFitsTheScreen(int screenWidth, int screenHeight, float match, float expected)
    {
        using var bench = new UiBench(screenWidth, screenHeight);
        var canvas = bench.Canvas().GetComponent<Canvas>()!;
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(screenWidth / expected, canvas.ReferenceSize.X, 1);
    }

    [Fact]
    public void ExplicitScaleIgnoresTheScreen()
    {
        using var bench = new UiBench(1920, 1080);
        var canvas = bench.Canvas().GetComponent<Canvas>()!;
        canvas.Scaling = CanvasScaling.Explicit;
        canvas.ExplicitScale = 2f;
        var rect = bench.Host.Scene.Create("Box", canvas.Owner).AddComponent<UiRect>();

        // The box keeps its default size of 100 by 100 about the centre, which becomes 200 by 200
        // pixels around (960, 540).
        AssertRect(new ScreenRectangle(860f, 440f, 200f, 200f), rect.ScreenRect);
    }

    [Fact]
    public void OffsetsMoveTheCornersAndKeepTheOtherCorner()
    {
        using var bench = new UiBench();
        var rect = bench.Host.Scene.Create("Box", bench.Canvas()).AddComponent<UiRect>();
        rect.StretchOverParent();
        rect.OffsetBottomLeft = new Vector2(10f, 20f);
        rect.OffsetTopRight = new Vector2(-30f, -40f);

        // The offsets are measured with y up, so the top edge is 40 down from the screen's top and
        // the height is 720 - 20 - 40 = 660.
        AssertRect(new ScreenRectangle(10f, 40f, 1240f, 660f), rect.ScreenRect);
        // Read back after the other corner was set, to show that setting one leaves the other in
        // place.
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetBottomLeft);
    }

    [Fact]
    public void ScreenPointIsMeasuredFromThePivotInReferenceUnits()
    {
        using var bench = new UiBench(1920, 1080);
        var rect = bench.Host.Scene.Create("Box", bench.Canvas()).AddComponent<UiRect>();

        // The pivot is at (960, 540). The point is 30 pixels right and 15 above it, which at a
        // scale of 1.5 is (20, 10) with y up.
        Assert.Equal(new Vector2(20f, 10f), rect.ScreenToLocal(new Vector2(990f, 525f)));
        Assert.True(rect.Contains(new Vector2(960f, 540f)));
        // The box is 150 pixels wide here, from 885 to 1035, so x = 1200 falls outside.
        Assert.False(rect.Contains(new Vector2(1200f, 540f)));
    }

    /// <summary>
    /// Compares to two decimals, because scaling and anchor sums in floats need not come out exact.
    /// </summary>
    private static void AssertRect(ScreenRectangle expected, ScreenRectangle actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
