using VarnClient.Define;
using VarnClient.Handler;

namespace VarnClient.Manager;

/// <summary>Hands kind 0 messages to the client-side handler registered under the message name; others are ignored.</summary>
public sealed class CSMsgDispatcher : BaseDispatcher
{
#pragma warning disable IDE1006 // the documented field name
    private readonly Dictionary<string, BaseHandler> mHandlers = new(StringComparer.Ordinal)
    {
        [Protocal.Default] = new DefaultHandler(),
    };
#pragma warning restore IDE1006

    /// <summary>The handler registered under a message name; none for a name without one.</summary>
    public BaseHandler? GetHandler(string protoName) => mHandlers.GetValueOrDefault(protoName);

    public override void OnMessage(string protoName, byte[] bytes)
    {
        if (mHandlers.TryGetValue(protoName, out var handler))
        {
            handler.OnMessage(bytes);
        }
    }
}
