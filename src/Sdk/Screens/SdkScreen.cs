using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Sdk.Screens;

/// <summary>
/// Builds the small screens of the outside services (dialogs, the playing ad, toasts) on canvases of their own above
/// the game's, in the look of a service rather than of the game: light cards, a teal accent, rounded shapes.
/// </summary>
internal sealed class SdkScreen : IDisposable
{
    public static readonly Color Card = new(0.97f, 0.97f, 0.96f);
    public static readonly Color Ink = new(0.13f, 0.14f, 0.16f);
    public static readonly Color Muted = new(0.45f, 0.47f, 0.5f);
    public static readonly Color Accent = new(0.08f, 0.77f, 0.8f);
    public static readonly Color Quiet = new(0.88f, 0.89f, 0.9f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    private readonly EngineHost _host;
    private Sprite? _rounded;

    public SdkScreen(EngineHost host)
    {
        _host = host;
    }

    private Sprite Rounded => _rounded ??= RoundedSkin.Create("SdkRounded", 12);

    /// <summary>A root that survives scene loads, with a canvas drawn above the game's at the given order.</summary>
    public SceneObject Canvas(string name, int sortingOrder)
    {
        var root = _host.Scene.Create(name);
        root.Layer = Layers.Ui;
        root.KeepAlive = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>An element of the given size whose centre sits at <paramref name="position"/> from its parent's centre.</summary>
    public SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var node = _host.Scene.Create(name, parent);
        node.Layer = parent.Layer;
        var rect = node.AddComponent<UiRect>();
        rect.Position = position;
        rect.Size = size;
        return node;
    }

    /// <summary>A rectangle over the whole parent that takes every pointer hit, so nothing under it reacts.</summary>
    public SceneObject Blocker(SceneObject parent, Color color)
    {
        var node = _host.Scene.Create("Shade", parent);
        node.Layer = parent.Layer;
        node.AddComponent<UiRect>().StretchOverParent();
        node.AddComponent<UiImage>().Color = color;
        return node;
    }

    /// <summary>A rounded shape of one colour.</summary>
    public UiImage Shape(SceneObject node, Color color, bool takesPointer = false)
    {
        var image = node.AddComponent<UiImage>();
        image.Sprite = Rounded;
        image.Mode = UiImageMode.Sliced;
        image.Color = color;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public UiText Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center)
    {
        var node = Element(name, parent, position, size);
        var label = node.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred title that calls <paramref name="clicked"/>.</summary>
    public UiButton Button(SceneObject parent, string name, string title, Vector2 position, Vector2 size, Color fill, Color ink, Action clicked)
    {
        var node = Element(name, parent, position, size);
        Shape(node, fill, takesPointer: true);
        var button = node.AddComponent<UiButton>();
        button.Clicked.AddListener(clicked);
        var label = _host.Scene.Create("Title", node);
        label.Layer = node.Layer;
        label.AddComponent<UiRect>().StretchOverParent();
        var text = label.AddComponent<UiText>();
        text.Text = title;
        text.FontSize = MathF.Min(30f, size.Y * 0.42f);
        text.Color = ink;
        text.Alignment = TextAlignment.Center;
        return button;
    }

    public void Dispose() => _rounded?.Texture.Release();
}
