using System.Numerics;

namespace Morrowfenwick.Engine.Input;

/// <summary>
/// What the player did since the last frame, filled by the backend at the start of each frame (or by a
/// test). The mouse is finger 0.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];

    /// <summary>Position of finger 0 in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>Scroll since the last frame, in notches.</summary>
    public float Wheel { get; set; }

    /// <summary>Characters typed since the last frame, in order.</summary>
    public List<int> TypedCharacters { get; } = [];

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool HasFocus { get; set; } = true;

    /// <summary>The window's close button was used, or the system asked the application to quit.</summary>
    public bool QuitRequested { get; set; }

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>The key went down this frame (or repeated while held).</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public void SetHeld(Key key, bool held)
    {
        if (held)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    public void Press(Key key) => _pressed.Add(key);

    /// <summary>Forgets the events of the last frame, keeping what is held.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        TypedCharacters.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
    }
}
