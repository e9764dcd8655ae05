/*
 * Checks how a UI list makes, removes and lays out its items, and how it refuses bad use. The List
 * helper builds a 600 by 400 list at (100, 50) whose factory makes 200 by 40 items. Items exist as
 * soon as the count is set, but tests that read their screen rectangles run a frame with Step
 * first. The canvas is built once in the constructor and shared by the helper and the test that
 * needs a list without a factory.
 */
using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiListTests : IDisposable
{
    private readonly UiBench _bench = new();
    private readonly SceneObject _canvas;

    public UiListTests()
    {
        _canvas = _bench.Canvas();
    }

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void ItemsStandOneUnderAnotherFromTheTopLeftWithTheSpacingBetween()
    {
        var list = List(UiListDirection.Vertical, spacing: 10f);

        list.NumItems = 3;
        _bench.Step();

        var tops = Enumerable.Range(0, 3).Select(i => list.GetItemAt(i)!.GetComponent<UiRect>()!.ScreenRect).ToList();
        // Each top is 40 of height plus 10 of spacing below the last one.
        Assert.Equal([new Vector2(100f, 50f), new Vector2(100f, 100f), new Vector2(100f, 150f)], tops.Select(r => r.TopLeft));
        Assert.All(tops, r => Assert.Equal(new Vector2(200f, 40f), r.Size));
    }

    [Fact]
    public void AHorizontalListPutsItsItemsSideBySide()
    {
        var list = List(UiListDirection.Horizontal, spacing: 4f);

        list.NumItems = 2;
        _bench.Step();

        // The second item starts at 100 + 200 + 4 = 304.
        Assert.Equal(304f, list.GetItemAt(1)!.GetComponent<UiRect>()!.ScreenRect.X);
    }

    [Fact]
    public void FewerItemsRemovesFromTheEndAndTheRestCloseUp()
    {
        var list = List(UiListDirection.Vertical, spacing: 0f);
        list.NumItems = 4;
        var first = list.GetItemAt(0)!;
        var third = list.GetItemAt(2)!;

        // Removing index 1 leaves three items, and lowering the count to 2 then drops the last.
        // The items first at 0 and 2 remain, and the latter moves up to 50 + 40 = 90.
        list.RemoveItemAt(1);
        list.NumItems = 2;
        _bench.Step();

        Assert.Equal(2, list.NumItems);
        Assert.Same(first, list.GetItemAt(0));
        Assert.Same(third, list.GetItemAt(1));
        Assert.Equal(90f, third.GetComponent<UiRect>()!.ScreenRect.Y);
        // An index past either end gives null instead of throwing.
        Assert.Null(list.GetItemAt(2));
        Assert.Null(list.GetItemAt(-1));
    }

    [Fact]
    public void AListHoldsNoMoreThanItsBound()
    {
        var list = List(UiListDirection.Vertical, spacing: 0f);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.NumItems = UiList.MaxItems + 1);
        // The refused count leaves the list as it was, with no items made before the throw.
        Assert.Equal(0, list.NumItems);
    }

    [Fact]
    public void AListWithoutAnItemFactorySaysSoWhenAskedForAnItem()
    {
        var list = _bench.Element("List", _canvas, 0f, 0f, 100f, 100f).AddComponent<UiList>();

        var error = Assert.Throws<InvalidOperationException>(() => list.AddItem());
        // The message carries the object's path in the scene, so the faulty list can be found.
        Assert.Contains("/Canvas/List", error.Message, StringComparison.Ordinal);
    }

    private UiList List(UiListDirection direction, float spacing)
    {
        var list = _bench.Element("List", _canvas, 100f, 50f, 600f, 400f).AddComponent<UiList>();
        list.Direction = direction;
        list.Spacing = spacing;
        // The factory captures this counter, so each item of one list gets its own name: Item0,
        // Item1 and so on.
        var made = 0;
        list.ItemFactory = parent =>
        {
            var item = _bench.Host.Scene.Create("Item" + made++, parent);
            item.AddComponent<UiRect>().Size = new Vector2(200f, 40f);
            return item;
        };
        return list;
    }
}
