using System.Numerics;

namespace Morrowfenwick.Engine.Input;

/// <summary>One finger in one frame: its index, where it is in screen pixels (origin top-left) and its phase.</summary>
public readonly record struct Touch(int Finger, Vector2 Position, TouchPhase Phase);
