using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// The root of a UI tree. A screen canvas is a rectangle covering the whole screen, measured in reference
/// units; the scale factor turns those units into pixels; screen canvases draw in order of
/// <see cref="SortingOrder"/>, higher on top. A world canvas (<see cref="RenderMode"/>) is a board of
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units centred on its object, drawn by the
/// cameras with the sprites, by <see cref="SortingLayer"/> and <see cref="SortingOrder"/>.
/// </summary>
/// <remarks>
/// A world canvas takes no pointer input: its controls are for showing, over characters and the map. The
/// position of its own <see cref="UiRect"/>, if it has one, moves the board from the object, in reference units.
/// </remarks>
public sealed class Canvas : Component, IWorldDrawable
{
    private readonly List<UiNode> _worldNodes = [];
    private CanvasRenderMode _renderMode;
    private long _worldOrder;
    private float _referenceWidth = 1280f;
    private float _referenceHeight = 720f;
    private float _matchWidthOrHeight = 0.5f;
    private float _explicitScale = 1f;

    public float ReferenceWidth
    {
        get => _referenceWidth;
        set => _referenceWidth = Positive(value, nameof(ReferenceWidth));
    }

    public float ReferenceHeight
    {
        get => _referenceHeight;
        set => _referenceHeight = Positive(value, nameof(ReferenceHeight));
    }

    /// <summary>0 follows the screen's width, 1 its height, values between blend the two; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public CanvasScaling Scaling { get; set; } = CanvasScaling.MatchScreen;

    /// <summary>Pixels per reference unit when <see cref="Scaling"/> is <see cref="CanvasScaling.Explicit"/>.</summary>
    public float ExplicitScale
    {
        get => _explicitScale;
        set => _explicitScale = Positive(value, nameof(ExplicitScale));
    }

    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's value of a world canvas (<see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }

    /// <summary>Screen or world; a live canvas moves from one to the other at once.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (value == _renderMode)
            {
                return;
            }

            var live = IsLive;
            if (live)
            {
                Leave();
            }

            _renderMode = value;
            if (live)
            {
                Join();
            }
        }
    }

    long IWorldDrawable.EnableOrder => _worldOrder;

    /// <summary>Pixels per reference unit on the current screen; for a world canvas, as the main camera shows it.</summary>
    [JsonIgnore]
    public float ScaleFactor => _renderMode == CanvasRenderMode.World
        ? WorldPlacement(MainView()).Scale
        : ScaleFor(Host.Input.ScreenWidth, Host.Input.ScreenHeight);

    /// <summary>The size of the screen in reference units; for a world canvas, the size of its board.</summary>
    [JsonIgnore]
    public Vector2 ReferenceSize
    {
        get
        {
            if (_renderMode == CanvasRenderMode.World)
            {
                return new Vector2(_referenceWidth, _referenceHeight);
            }

            var scale = ScaleFactor;
            return new Vector2(ScreenExtent(Host.Input.ScreenWidth) / scale, ScreenExtent(Host.Input.ScreenHeight) / scale);
        }
    }

    /// <summary>Set when the canvas goes live, so canvases of equal sorting order keep a stable order.</summary>
    internal long Sequence { get; set; }

    /// <summary>
    /// Pixels per reference unit on a screen of the given size. The ratios are blended in log space, so
    /// a screen twice as wide and half as high as the reference comes out at 1 with an even match.
    /// </summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (Scaling == CanvasScaling.Explicit)
        {
            return _explicitScale;
        }

        var byWidth = MathF.Log2(ScreenExtent(screenWidth) / _referenceWidth);
        var byHeight = MathF.Log2(ScreenExtent(screenHeight) / _referenceHeight);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * _matchWidthOrHeight));
    }

    /// <summary>The canvas's rectangle for layout: the screen, or for a world canvas its board where the main camera shows it.</summary>
    internal ReferenceRect ReferenceRect
    {
        get
        {
            if (_renderMode == CanvasRenderMode.World)
            {
                return WorldPlacement(MainView()).Rect;
            }

            var size = ReferenceSize;
            return new ReferenceRect(0f, 0f, size.X, size.Y);
        }
    }

    void IWorldDrawable.Emit(in WorldView view, List<DrawCommand> into)
    {
        var (rect, scale) = WorldPlacement(view);
        var screen = rect.ToScreen(scale, view.Screen.Y);
        var scaleWorld = scale / view.PixelsPerUnit;
        var center = new Vector2(Owner.Position.X, Owner.Position.Y) + (CanvasOffset() * scaleWorld);
        if (!view.Sees(center, new Vector2(screen.Width, screen.Height) / view.PixelsPerUnit))
        {
            return;
        }

        _worldNodes.Clear();
        UiLayout.Collect(Owner, rect, scale, view.Screen.Y, _worldNodes);
        UiRenderer.Emit(_worldNodes, into);
    }

    protected internal override void OnEnabled() => Join();

    protected internal override void OnDisabled() => Leave();

    /// <summary>
    /// Where a world canvas lies for a camera: its board in the reference units of that camera's screen (origin
    /// bottom-left), and pixels per reference unit.
    /// </summary>
    private (ReferenceRect Rect, float Scale) WorldPlacement(WorldView? view)
    {
        var unit = MathF.Abs(Owner.LossyScale.Y);
        if (view is not { } camera || !(unit > 0f))
        {
            return (new ReferenceRect(0f, 0f, _referenceWidth, _referenceHeight), 1f);
        }

        var scale = unit * camera.PixelsPerUnit;
        var centre = camera.ToScreen(Owner.Position) + (new Vector2(CanvasOffset().X, -CanvasOffset().Y) * scale);
        var left = centre.X - (_referenceWidth * scale / 2f);
        var bottom = centre.Y + (_referenceHeight * scale / 2f);
        return (new ReferenceRect(left / scale, (camera.Screen.Y - bottom) / scale, _referenceWidth, _referenceHeight), scale);
    }

    private Vector2 CanvasOffset() => GetComponent<UiRect>()?.Position ?? Vector2.Zero;

    private WorldView? MainView() =>
        Host.Renderer.MainCamera is { } camera ? new WorldView(camera, Host.Renderer.ScreenSize) : null;

    private void Join()
    {
        if (_renderMode == CanvasRenderMode.World)
        {
            _worldOrder = Host.Renderer.AddDrawable(this);
        }
        else
        {
            Host.Events.AddCanvas(this);
        }
    }

    private void Leave()
    {
        if (_renderMode == CanvasRenderMode.World)
        {
            Host.Renderer.RemoveDrawable(this);
        }
        else
        {
            Host.Events.RemoveCanvas(this);
        }
    }

    // A minimised window reports a zero size; one pixel keeps the scale finite.
    private static float ScreenExtent(float pixels) => MathF.Max(1f, pixels);

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
}
