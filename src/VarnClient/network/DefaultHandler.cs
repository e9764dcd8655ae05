namespace VarnClient.Handler;

/// <summary>Takes the "Default" message and leaves everything as it is.</summary>
public sealed class DefaultHandler : BaseHandler
{
    /// <summary>How many messages reached this handler; it does nothing else with them.</summary>
    public int Received { get; private set; }

    public override void OnMessage(byte[] bytes) => Received++;
}
