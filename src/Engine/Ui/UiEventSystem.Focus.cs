/*
 * Tracks which UI element holds the keyboard focus and hands it the input. Focus changes here go
 * through SetFocus, which notifies the old and the new target. A press finds its candidate with
 * FocusForPress, Tab steps through the layout's nodes with FocusNext, and DropFocusIfLost clears a
 * target whose CanFocus has turned false. The focus hooks run through Guard, so one that throws is
 * logged and does not stop the change of focus.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

public sealed partial class UiEventSystem
{
    private readonly List<IFocusTarget> _focusOrder = [];

    /// <summary>The element that receives the keys, or null.</summary>
    public IFocusTarget? Focused { get; private set; }

    /// <summary>Moves the focus; the old target hears it lost it before the new one hears it gained it.</summary>
    public void SetFocus(IFocusTarget? target)
    {
        if (ReferenceEquals(target, Focused))
        {
            return;
        }

        // A target that cannot take the focus counts as null, so asking for it still clears the
        // current focus.
        if (target is not null && !target.CanFocus)
        {
            target = null;
        }

        var previous = Focused;
        // Set before either hook runs, so OnFocusLost already sees the new target in Focused.
        Focused = target;
        if (previous is not null && previous is not Component { IsDestroyed: true })
        {
            Guard(previous, 0, static (t, _) => t.OnFocusLost(), nameof(IFocusTarget.OnFocusLost));
        }

        if (target is not null)
        {
            Guard(target, 0, static (t, _) => t.OnFocusGained(), nameof(IFocusTarget.OnFocusGained));
        }
    }

    public void ClearFocus() => SetFocus(null);

    /// <summary>The focus a press on the object gives: its nearest focusable element, when that takes focus from presses.</summary>
    private static IFocusTarget? FocusForPress(SceneObject? from)
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // The nearest focusable element decides alone: if it refuses focus from presses,
                // the result is null and its ancestors are not tried.
                if (components[i] is IFocusTarget { CanFocus: true } target)
                {
                    return target.FocusOnPress ? target : null;
                }
            }
        }

        return null;
    }

    private void DropFocusIfLost()
    {
        if (Focused is { CanFocus: false })
        {
            SetFocus(null);
        }
    }

    private void ProcessKeys()
    {
        var input = _host.Input;
        if (NavigationEnabled && input.WasPressed(Key.Tab))
        {
            FocusNext();
            // On a Tab press neither the old nor the new target gets OnFocusedInput from this
            // call.
            return;
        }

        if (Focused is { } focused)
        {
            Guard(focused, input, static (t, i) => t.OnFocusedInput(i), nameof(IFocusTarget.OnFocusedInput));
        }
    }

    /// <summary>The next focusable element in drawing order after the focused one, wrapping round.</summary>
    private void FocusNext()
    {
        _focusOrder.Clear();
        foreach (var node in Layout.Nodes)
        {
            var components = node.Node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IFocusTarget { CanFocus: true } target)
                {
                    _focusOrder.Add(target);
                }
            }
        }

        if (_focusOrder.Count == 0)
        {
            return;
        }

        // No focus, or a focused element missing from the list, gives -1, so Tab starts at 0. With
        // three targets, index 2 wraps to (2 + 1) % 3 = 0.
        var index = Focused is null ? -1 : _focusOrder.IndexOf(Focused);
        SetFocus(_focusOrder[(index + 1) % _focusOrder.Count]);
    }

    private static void Guard<TState>(IFocusTarget target, TState state, Action<IFocusTarget, TState> call, string hook)
    {
        try
        {
            call(target, state);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{target.GetType().Name}.{hook} failed");
        }
    }
}
