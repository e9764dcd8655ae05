namespace VarnClient.View;

/// <summary>What a view bound to a scene object is told by its <see cref="ViewObject"/>: woken, each frame, disposed.</summary>
public interface IObjectView
{
    void OnAwake();

    void OnUpdate();

    void OnDispose();
}
