using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.UiPackages;

/// <summary>
/// Makes scene objects with the engine's UI components from a package component: a rectangle laid out as the
/// description places it in its parent's designed size, and the images, texts, buttons and lists it shows. The
/// tree is built inactive and switched on when complete; if any part fails, nothing of it is left.
/// </summary>
internal sealed class UiPackageBuilder
{
    private readonly UiPackage _package;
    private readonly UiPackageSystem _packages;

    public UiPackageBuilder(UiPackage package, UiPackageSystem packages)
    {
        _package = package;
        _packages = packages;
    }

    public SceneObject Build(UiComponentDescription component, SceneObject parent)
    {
        var root = parent.Graph.Create(component.Name, parent);
        root.Layer = parent.Layer;
        root.SetActive(false);
        try
        {
            var rect = root.AddComponent<UiRect>();
            Place(rect, component.Relation, new Vector2(component.Width, component.Height));
            foreach (var element in component.Elements)
            {
                Add(element, root, new Vector2(component.Width, component.Height));
            }
        }
        catch
        {
            root.Destroy();
            root.Graph.ProcessDestruction();
            throw;
        }

        root.SetActive(true);
        return root;
    }

    /// <summary>A component's root: its designed size, held to its parent as the relation says, without offset.</summary>
    private static void Place(UiRect rect, UiRelation relation, Vector2 size)
    {
        if (relation == UiRelation.Stretch)
        {
            rect.StretchOverParent();
            return;
        }

        var anchor = AnchorOf(relation);
        rect.AnchorBottomLeft = anchor;
        rect.AnchorTopRight = anchor;
        rect.Pivot = anchor;
        rect.Position = Vector2.Zero;
        rect.Size = size;
    }

    private void Add(UiElementDescription element, SceneObject parent, Vector2 parentSize)
    {
        var node = parent.Graph.Create(element.Name, parent);
        node.Layer = parent.Layer;
        Layout(node.AddComponent<UiRect>(), element, parentSize);
        switch (element.Kind)
        {
            case UiElementKind.Rect:
                Image(node, element, sprite: null);
                break;
            case UiElementKind.Image:
                Image(node, element, _package.Sprite(element.Sprite!));
                break;
            case UiElementKind.Text:
                Text(node, element, element.Text, element.Color, element.Alignment);
                break;
            case UiElementKind.Button:
                Button(node, element);
                break;
            case UiElementKind.List:
                List(node, element);
                break;
        }

        foreach (var child in element.Children)
        {
            Add(child, node, new Vector2(element.Width, element.Height));
        }

        if (!element.Visible)
        {
            node.SetActive(false);
        }
    }

    /// <summary>
    /// The rectangle of an element designed at x, y (from the parent's top-left, y down) with its size: its pivot sits
    /// at the relation's point of itself, kept at the same distance from that point of the parent.
    /// </summary>
    private static void Layout(UiRect rect, UiElementDescription element, Vector2 parentSize)
    {
        var size = new Vector2(element.Width, element.Height);
        var bottomLeft = new Vector2(element.X, parentSize.Y - element.Y - element.Height);
        if (element.Relation == UiRelation.Stretch)
        {
            rect.AnchorBottomLeft = Vector2.Zero;
            rect.AnchorTopRight = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.OffsetBottomLeft = bottomLeft;
            rect.OffsetTopRight = bottomLeft + size - parentSize;
            return;
        }

        var anchor = AnchorOf(element.Relation);
        rect.AnchorBottomLeft = anchor;
        rect.AnchorTopRight = anchor;
        rect.Pivot = anchor;
        rect.Size = size;
        rect.Position = bottomLeft + (anchor * size) - (anchor * parentSize);
    }

    private static Vector2 AnchorOf(UiRelation relation) => relation switch
    {
        UiRelation.TopLeft => new Vector2(0f, 1f),
        UiRelation.Top => new Vector2(0.5f, 1f),
        UiRelation.TopRight => new Vector2(1f, 1f),
        UiRelation.Left => new Vector2(0f, 0.5f),
        UiRelation.Right => new Vector2(1f, 0.5f),
        UiRelation.BottomLeft => new Vector2(0f, 0f),
        UiRelation.Bottom => new Vector2(0.5f, 0f),
        UiRelation.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };

    private static UiImage Image(SceneObject node, UiElementDescription element, Sprite? sprite)
    {
        var image = node.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Mode = element.Sliced ? UiImageMode.Sliced : UiImageMode.Simple;
        image.Color = element.Color;
        image.RaycastTarget = element.Touchable;
        return image;
    }

    private void Text(SceneObject node, UiElementDescription element, string text, Color color, TextAlignment alignment)
    {
        var label = node.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = element.FontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.Fonts = _packages.FontChainFor(element.Font);
    }

    private void Button(SceneObject node, UiElementDescription element)
    {
        Image(node, element, element.Sprite is { } skin ? _package.Sprite(skin) : null);
        var button = node.AddComponent<UiButton>();
        if (element.PressedSprite is { } pressed)
        {
            // The pressed skin shows the press; a darker tint on top of it would only muddy it.
            button.PressedSprite = _package.Sprite(pressed);
            button.PressedTint = Color.White;
        }

        var title = node.Graph.Create("title", node);
        title.Layer = node.Layer;
        title.AddComponent<UiRect>().StretchOverParent();
        Text(title, element, element.Text, element.TitleColor, element.Alignment);
    }

    private void List(SceneObject node, UiElementDescription element)
    {
        var list = node.AddComponent<UiList>();
        list.Direction = element.Direction;
        list.Spacing = element.Spacing;
        var item = element.Item!;
        list.ItemFactory = owner => _package.CreateObject(item, owner);
        for (var i = 0; i < element.Items; i++)
        {
            list.AddItem();
        }
    }
}
