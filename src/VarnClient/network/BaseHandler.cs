namespace VarnClient.Handler;

/// <summary>A client-side handler of the kind 0 messages of one name.</summary>
public abstract class BaseHandler : BaseBehaviour
{
    public abstract void OnMessage(byte[] bytes);
}
