using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// The root of a screen-space UI tree. Its object is a rectangle covering the whole screen, measured in
/// reference units; the scale factor turns those units into pixels. Canvases draw in order of
/// <see cref="SortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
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

    /// <summary>Pixels per reference unit on the current screen.</summary>
    [JsonIgnore]
    public float ScaleFactor => ScaleFor(Host.Input.ScreenWidth, Host.Input.ScreenHeight);

    /// <summary>The size of the screen in reference units.</summary>
    [JsonIgnore]
    public Vector2 ReferenceSize
    {
        get
        {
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

    internal ReferenceRect ReferenceRect
    {
        get
        {
            var size = ReferenceSize;
            return new ReferenceRect(0f, 0f, size.X, size.Y);
        }
    }

    protected internal override void OnEnabled() => Host.Events.AddCanvas(this);

    protected internal override void OnDisabled() => Host.Events.RemoveCanvas(this);

    // A minimised window reports a zero size; one pixel keeps the scale finite.
    private static float ScreenExtent(float pixels) => MathF.Max(1f, pixels);

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
}
