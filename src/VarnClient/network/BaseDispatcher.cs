namespace VarnClient.Manager;

/// <summary>Takes the messages of one frame kind.</summary>
public abstract class BaseDispatcher : BaseBehaviour
{
    /// <summary>A message with its name and a body of its own (the network library reuses its buffers).</summary>
    public abstract void OnMessage(string protoName, byte[] bytes);
}
