namespace VarnClient.Logic;

/// <summary>Base of the battle logic's objects: three life-cycle operations that do nothing unless overridden.</summary>
public abstract class LogicBehaviour : ILogicObject
{
    public virtual void Initialize()
    {
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void OnDispose()
    {
    }
}
