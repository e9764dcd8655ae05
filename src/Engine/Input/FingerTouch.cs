using System.Numerics;

namespace Morrowfenwick.Engine.Input;

/// <summary>
/// What a touch notice tells: the finger's index (the mouse is finger 0), its position in screen pixels
/// (origin top-left) and how many fingers touch the screen this frame.
/// </summary>
public readonly record struct FingerTouch(int Finger, Vector2 Position, int FingerCount);
