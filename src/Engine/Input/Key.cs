namespace Morrowfenwick.Engine.Input;

/// <summary>The keys the engine reads; the values are the backend's business.</summary>
public enum Key
{
    None,
    Enter,
    Escape,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    F1,
    F12,
}
