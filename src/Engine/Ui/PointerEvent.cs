using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>What the pointer did, in screen pixels (origin top-left).</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where the current press began; the position itself when nothing is held.</param>
/// <param name="Delta">How far the pointer moved since the last frame.</param>
/// <param name="Target">The raycast target under the pointer, or null when it is over no UI.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, SceneObject? Target);
