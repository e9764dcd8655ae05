using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// The rectangle of a UI element, laid out inside the rectangle of its nearest ancestor with a UiRect
/// (or its canvas). All values are reference units and shares from the bottom-left, y up, like the world.
/// </summary>
/// <remarks>
/// The anchors pick a point (when they meet) or a span (when they differ) of the parent. The pivot sits
/// at <see cref="Position"/> from the anchor point; <see cref="Size"/> is the size when the anchors meet
/// and what is added to the anchors' span when they differ. The object's own placement (local position,
/// rotation, scale) plays no part in UI layout; only its angle turns the drawing of its own images about the
/// pivot (children are laid out unturned, and pointer hits use the unturned rectangle).
/// </remarks>
public sealed class UiRect : Component
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The bottom-left anchor, as a share of the parent from 0 to 1.</summary>
    public Vector2 AnchorBottomLeft { get; set; } = Middle;

    /// <summary>The top-right anchor, as a share of the parent from 0 to 1.</summary>
    public Vector2 AnchorTopRight { get; set; } = Middle;

    /// <summary>The point of the rectangle that <see cref="Position"/> places, from (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = Middle;

    /// <summary>Where the pivot sits, relative to the anchor point.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The distance of the bottom-left corner from the bottom-left anchor.</summary>
    [JsonIgnore]
    public Vector2 OffsetBottomLeft
    {
        get => Position - (Size * Pivot);
        set => SetOffsets(value, OffsetTopRight);
    }

    /// <summary>The distance of the top-right corner from the top-right anchor.</summary>
    [JsonIgnore]
    public Vector2 OffsetTopRight
    {
        get => Position + (Size * (Vector2.One - Pivot));
        set => SetOffsets(OffsetBottomLeft, value);
    }

    /// <summary>The laid-out size in reference units.</summary>
    [JsonIgnore]
    public Vector2 ResolvedSize
    {
        get
        {
            var rect = UiLayout.Resolve(Owner).Rect;
            return new Vector2(rect.Width, rect.Height);
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin top-left.</summary>
    [JsonIgnore]
    public ScreenRectangle ScreenRect => UiLayout.ScreenRectOf(Owner);

    /// <summary>True when the screen point (pixels, origin top-left) lies inside the rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point (pixels, origin top-left) in reference units from this rectangle's pivot, y up.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var placed = UiLayout.Resolve(Owner);
        var screen = placed.Rect.ToScreen(placed.Scale, Host.Input.ScreenHeight);
        var pivot = new Vector2(screen.X + (screen.Width * Pivot.X), screen.Y + (screen.Height * (1f - Pivot.Y)));
        return new Vector2(screenPoint.X - pivot.X, pivot.Y - screenPoint.Y) / placed.Scale;
    }

    /// <summary>Stretches over the whole parent: both anchors at the corners, both offsets zero.</summary>
    public void StretchOverParent()
    {
        AnchorBottomLeft = Vector2.Zero;
        AnchorTopRight = Vector2.One;
        SetOffsets(Vector2.Zero, Vector2.Zero);
    }

    internal ReferenceRect Place(ReferenceRect parent)
    {
        var bottomLeft = OffsetBottomLeft;
        var topRight = OffsetTopRight;
        var left = parent.X + (parent.Width * AnchorBottomLeft.X) + bottomLeft.X;
        var bottom = parent.Y + (parent.Height * AnchorBottomLeft.Y) + bottomLeft.Y;
        var right = parent.X + (parent.Width * AnchorTopRight.X) + topRight.X;
        var top = parent.Y + (parent.Height * AnchorTopRight.Y) + topRight.Y;
        return new ReferenceRect(left, bottom, right - left, top - bottom);
    }

    private void SetOffsets(Vector2 bottomLeft, Vector2 topRight)
    {
        Size = topRight - bottomLeft;
        Position = bottomLeft + (Size * Pivot);
    }
}
