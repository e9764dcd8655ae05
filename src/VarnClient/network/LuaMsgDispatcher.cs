using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>Hands kind 1 messages to the scripts: <c>Main.OnReceived(name, body)</c>, the body as a Lua string.</summary>
public sealed class LuaMsgDispatcher : BaseDispatcher
{
    public const string ReceiveFunction = "OnReceived";

    public override void OnMessage(string protoName, byte[] bytes)
    {
        if (bytes is null)
        {
            return;
        }

        LuaResults.Release(Util.CallLuaMethod(ReceiveFunction, protoName, bytes));
    }
}
