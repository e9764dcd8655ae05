using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A column or a row of items: the children of its object, laid out from the top-left of its rectangle one after
/// another with <see cref="Spacing"/> between them, each at its own size. New items come from
/// <see cref="ItemFactory"/>, which whoever fills the list sets (a UI package builds its item component).
/// </summary>
/// <remarks>Items are laid out again after every frame's hooks, so an item that changes its size moves the ones after it.</remarks>
public sealed class UiList : Component
{
    /// <summary>The most items a list holds, so that no caller can make it build without end.</summary>
    public const int MaxItems = 4096;

    private float _spacing;

    public UiListDirection Direction { get; set; } = UiListDirection.Vertical;

    /// <summary>Reference units between two items; never negative.</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Makes a new item under the object it is given and returns it.</summary>
    [JsonIgnore]
    public Func<SceneObject, SceneObject>? ItemFactory { get; set; }

    /// <summary>The items not being destroyed. Setting it adds items at the end or removes them from the end.</summary>
    [JsonIgnore]
    public int NumItems
    {
        get => Items().Count();
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxItems);
            var count = NumItems;
            for (; count < value; count++)
            {
                AddItem();
            }

            for (; count > value; count--)
            {
                RemoveItemAt(count - 1);
            }
        }
    }

    /// <summary>Makes an item with <see cref="ItemFactory"/> at the end of the list.</summary>
    public SceneObject AddItem()
    {
        var factory = ItemFactory
            ?? throw new InvalidOperationException($"The list at '{Owner.Path}' has no item factory to make items with.");
        if (NumItems >= MaxItems)
        {
            throw new InvalidOperationException($"The list at '{Owner.Path}' holds {MaxItems} items, as many as a list may.");
        }

        var item = factory(Owner);
        if (item.Parent != Owner)
        {
            item.SetParent(Owner, keepWorldPlacement: false);
        }

        Arrange();
        return item;
    }

    /// <summary>The item at a place from 0, or none outside the list.</summary>
    public SceneObject? GetItemAt(int index) => index < 0 ? null : Items().ElementAtOrDefault(index);

    /// <summary>Destroys the item at a place from 0; nothing outside the list.</summary>
    public void RemoveItemAt(int index)
    {
        GetItemAt(index)?.Destroy();
        Arrange();
    }

    public void RemoveAllItems()
    {
        foreach (var item in Items().ToList())
        {
            item.Destroy();
        }
    }

    /// <summary>Places every item after the one before it.</summary>
    public void Arrange()
    {
        var along = 0f;
        foreach (var item in Items())
        {
            if (item.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            // A stretched item keeps the size it has now and becomes a fixed one.
            var size = rect.AnchorBottomLeft == rect.AnchorTopRight ? rect.Size : rect.ResolvedSize;
            rect.AnchorBottomLeft = new Vector2(0f, 1f);
            rect.AnchorTopRight = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.Size = size;
            if (Direction == UiListDirection.Vertical)
            {
                rect.Position = new Vector2(0f, -along);
                along += size.Y + _spacing;
            }
            else
            {
                rect.Position = new Vector2(along, 0f);
                along += size.X + _spacing;
            }
        }
    }

    protected internal override void OnAfterFrame() => Arrange();

    private IEnumerable<SceneObject> Items() => Owner.Children.Where(static child => !child.IsDestroying);
}
