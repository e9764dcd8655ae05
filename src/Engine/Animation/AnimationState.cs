namespace Morrowfenwick.Engine.Animation;

/// <summary>A named state of an animation controller and how long one pass of it lasts.</summary>
public sealed record AnimationState(string Name, float Length, bool Loop = false);
