/*
 * Turns the frame's pointer input into hover, press, drag and click calls on UI components.
 * ProcessPointer drives it: it hit-tests through HitAt, updates hover, then runs the press through
 * BeginPress, FollowHeldPointer and EndPress. The handlers for up, click and drag are looked up
 * once, when the press begins, and kept in fields until EndPress clears them. Handlers are called
 * through Send, which logs an exception and carries on. Layout must be refreshed first, as Process
 * does, because the hit test reads its nodes.
 */
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

public sealed partial class UiEventSystem
{
    /// <summary>
    /// Hit object first, then its ancestors up to the root. The two lists swap roles after each
    /// hover update, so neither is reallocated per frame.
    /// </summary>
    private List<SceneObject> _hovered = [];
    private List<SceneObject> _hoveredNext = [];
    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private SceneObject? _pressTarget;
    private IPointerUpTarget? _upTarget;
    private IPointerClickTarget? _clickTarget;
    private IDragTarget? _dragTarget;

    /// <summary>The nearest live component of the type on the object or its ancestors.</summary>
    private static T? FindTarget<T>(SceneObject? from)
        where T : class
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // On one object the first live match in component order wins; a disabled one is
                // passed over and the search goes on upwards.
                if (components[i] is T target && components[i].IsActiveAndEnabled)
                {
                    return target;
                }
            }
        }

        return null;
    }

    private void ProcessPointer()
    {
        var input = _host.Input;
        var position = input.PointerPosition;
        PointerTarget = HitAt(position);
        var pointer = new PointerEvent(position, _pressActive ? _pressPosition : position, position - _lastPosition, PointerTarget);
        UpdateHover(pointer);

        if (input.PointerPressed)
        {
            BeginPress(pointer);
            // If an earlier press was still active, the event was built with that press's start.
            pointer = pointer with { PressPosition = position };
        }

        if (_pressActive)
        {
            // Runs before the release is handled, so movement in the release frame can still start
            // a drag and thereby rule out the click.
            FollowHeldPointer(pointer);
            if (input.PointerReleased)
            {
                EndPress(pointer, allowClick: true);
            }
            else if (!input.PointerHeld)
            {
                // The release never came (the window lost focus mid-press): end without a click.
                EndPress(pointer, allowClick: false);
            }
        }

        _lastPosition = position;
    }

    private void BeginPress(PointerEvent pointer)
    {
        if (_pressActive)
        {
            EndPress(pointer, allowClick: false);
        }

        _pressActive = true;
        _dragging = false;
        _pressPosition = pointer.Position;
        _pressTarget = pointer.Target;
        _upTarget = FindTarget<IPointerUpTarget>(pointer.Target);
        _clickTarget = FindTarget<IPointerClickTarget>(pointer.Target);
        _dragTarget = FindTarget<IDragTarget>(pointer.Target);
        SetFocus(FocusForPress(pointer.Target));
        if (FindTarget<IPointerDownTarget>(pointer.Target) is { } down)
        {
            Send(down, pointer, static (h, p) => h.OnPointerDown(p), nameof(IPointerDownTarget.OnPointerDown));
        }
    }

    private void FollowHeldPointer(PointerEvent pointer)
    {
        // A drag handler that is disabled mid-drag only stops receiving calls; _dragging stays
        // set, so EndPress still treats the press as a drag.
        if (_dragTarget is null || !IsLive(_dragTarget))
        {
            return;
        }

        if (!_dragging)
        {
            // With a threshold of 10, a pointer 10 pixels from the press start is not yet
            // dragging, one at 10.5 is. At 0 any movement starts a drag.
            if (Vector2.Distance(pointer.Position, _pressPosition) <= _dragThreshold)
            {
                return;
            }

            _dragging = true;
            Send(_dragTarget, pointer, static (h, p) => h.OnBeginDrag(p), nameof(IDragTarget.OnBeginDrag));
            Send(_dragTarget, pointer, static (h, p) => h.OnDrag(p), nameof(IDragTarget.OnDrag));
            return;
        }

        if (pointer.Delta != Vector2.Zero)
        {
            Send(_dragTarget, pointer, static (h, p) => h.OnDrag(p), nameof(IDragTarget.OnDrag));
        }
    }

    private void EndPress(PointerEvent pointer, bool allowClick)
    {
        // State is copied and cleared before any handler runs, so handlers already see the press
        // as over.
        var up = _upTarget;
        var click = _clickTarget;
        var drag = _dragging ? _dragTarget : null;
        _pressActive = false;
        _dragging = false;
        _pressTarget = null;
        _upTarget = null;
        _clickTarget = null;
        _dragTarget = null;

        if (up is not null && IsLive(up))
        {
            Send(up, pointer, static (h, p) => h.OnPointerUp(p), nameof(IPointerUpTarget.OnPointerUp));
        }

        // A drag never ends in a click, even when its handler is no longer live.
        if (drag is not null)
        {
            if (IsLive(drag))
            {
                Send(drag, pointer, static (h, p) => h.OnEndDrag(p), nameof(IDragTarget.OnEndDrag));
            }

            return;
        }

        // The click handler is looked up again under the release point: pressing one child of a
        // button and releasing over another still clicks, releasing outside does not.
        if (allowClick && click is not null && IsLive(click) && ReferenceEquals(click, FindTarget<IPointerClickTarget>(pointer.Target)))
        {
            Send(click, pointer, static (h, p) => h.OnPointerClick(p), nameof(IPointerClickTarget.OnPointerClick));
        }
    }

    /// <summary>Exit goes to every object the pointer left, enter to every object it came over, ancestors included.</summary>
    private void UpdateHover(PointerEvent pointer)
    {
        _hoveredNext.Clear();
        for (var node = pointer.Target; node is not null; node = node.Parent)
        {
            _hoveredNext.Add(node);
        }

        foreach (var node in _hovered)
        {
            if (!_hoveredNext.Contains(node) && !node.IsDestroyed)
            {
                SendToAll<IPointerExitTarget>(node, pointer, static (h, p) => h.OnPointerExit(p), nameof(IPointerExitTarget.OnPointerExit));
            }
        }

        // Walks backwards so ancestors are entered before descendants, while exits above run from
        // the deepest object up. Moving between two siblings leaves their shared parent untouched,
        // since it is in both lists.
        for (var i = _hoveredNext.Count - 1; i >= 0; i--)
        {
            var node = _hoveredNext[i];
            if (!_hovered.Contains(node))
            {
                SendToAll<IPointerEnterTarget>(node, pointer, static (h, p) => h.OnPointerEnter(p), nameof(IPointerEnterTarget.OnPointerEnter));
            }
        }

        (_hovered, _hoveredNext) = (_hoveredNext, _hovered);
    }

    private static void SendToAll<T>(SceneObject node, PointerEvent pointer, Action<T, PointerEvent> call, string hook)
        where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T target && components[i].IsActiveAndEnabled)
            {
                Send(target, pointer, call, hook);
            }
        }
    }

    private static void Send<T>(T target, PointerEvent pointer, Action<T, PointerEvent> call, string hook)
    {
        try
        {
            call(target, pointer);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{target?.GetType().Name}.{hook} failed");
        }
    }

    /// <summary>
    /// A handler that is not a Component has no enabled state and counts as live.
    /// </summary>
    private static bool IsLive(object target) => target is not Component component || component.IsActiveAndEnabled;
}
