using Morrowfenwick.Engine.Input;

namespace Morrowfenwick.Engine.Ui;

/// <summary>A component that can hold the keyboard focus of the UI, taken by a press on it or by Tab.</summary>
public interface IFocusTarget
{
    /// <summary>Whether it can take the focus now; a focused target that can no longer hold it loses it.</summary>
    bool CanFocus { get; }

    /// <summary>Whether a press takes the focus here; when not, a press on it only takes the focus from elsewhere.</summary>
    bool FocusOnPress { get; }

    void OnFocusGained();

    void OnFocusLost();

    /// <summary>Each frame while focused, with the keys and text of the frame.</summary>
    void OnFocusedInput(InputState input);
}
