using System.Numerics;

namespace Morrowfenwick.Engine.Input;

/// <summary>
/// What the player did since the last frame, filled by the backend at the start of each frame (or by a
/// test). The mouse is finger 0.
/// </summary>
/// <remarks>
/// The backend reports which fingers are down (finger 0 through the pointer, the others through
/// <see cref="SetFinger"/>); the engine compares that with the last frame to give each finger its phase in
/// <see cref="Touches"/>.
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly SortedDictionary<int, Vector2> _reportedFingers = [];
    private readonly SortedDictionary<int, Vector2> _fingersDown = [];
    private readonly List<int> _lifted = [];
    private readonly List<Touch> _touches = [];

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

    /// <summary>
    /// Every finger of this frame in order of finger index: those that came down, those still down and those
    /// that lifted. The mouse is finger 0, down while its button is held (and in the frame it was pressed).
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>How many fingers touch the screen this frame, counting one that lifts in it.</summary>
    public int FingerCount => _touches.Count;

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

    /// <summary>
    /// Reports a finger other than the mouse as down this frame, at a screen position (pixels, origin top-left).
    /// The backend reports every finger that is down, every frame; one it stops reporting has lifted.
    /// </summary>
    public void SetFinger(int finger, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(finger, 1);
        _reportedFingers[finger] = position;
    }

    /// <summary>Gives each finger its phase from what the backend reported this frame and what was down before.</summary>
    internal void UpdateTouches()
    {
        _touches.Clear();
        if (PointerHeld || PointerPressed)
        {
            _reportedFingers[0] = PointerPosition;
        }

        _lifted.Clear();
        foreach (var finger in _fingersDown.Keys)
        {
            if (!_reportedFingers.ContainsKey(finger))
            {
                _lifted.Add(finger);
            }
        }

        foreach (var (finger, position) in _reportedFingers)
        {
            _touches.Add(new Touch(finger, position, _fingersDown.ContainsKey(finger) ? TouchPhase.Held : TouchPhase.Began));
        }

        foreach (var finger in _lifted)
        {
            // A lifted mouse button is where the pointer is now; another finger is where it was last seen.
            var position = finger == 0 ? PointerPosition : _fingersDown[finger];
            _touches.Add(new Touch(finger, position, TouchPhase.Ended));
            _fingersDown.Remove(finger);
        }

        _touches.Sort(static (a, b) => a.Finger.CompareTo(b.Finger));
        foreach (var (finger, position) in _reportedFingers)
        {
            _fingersDown[finger] = position;
        }
    }

    /// <summary>Forgets the events of the last frame, keeping what is held.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        TypedCharacters.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
        _reportedFingers.Clear();
    }
}
