/*
 * Carries the title, size and frame pacing that a platform takes in Open.
 */
namespace Morrowfenwick.Engine.Platform;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions(string Title, int Width = 1280, int Height = 720, bool Resizable = true)
{
    public int TargetFrameRate { get; init; } = 60;

    public bool VerticalSync { get; init; }
}
