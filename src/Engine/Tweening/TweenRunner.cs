namespace Morrowfenwick.Engine.Tweening;

/// <summary>Advances every running tween once a frame.</summary>
public sealed class TweenRunner
{
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime + unscaledDeltaTime;
    }
}
