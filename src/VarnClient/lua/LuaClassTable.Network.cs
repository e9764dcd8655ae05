/*
 * Lets scripts connect to the game server, send messages and read result codes and the protocol
 * descriptors. Connect and SendData are raw methods because their arguments do not fit one fixed
 * signature. SendData inspects the body's runtime type, and ByteValues turns a table body into
 * bytes before the manager sends it.
 */
using Google.Protobuf;
using Morrowfenwick.LuaBinding;
using VarnClient.Define;
using VarnClient.Network;

namespace VarnClient.Manager;

/// <summary>The game server connection as the scripts see it.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// <c>SendData(name, body)</c> picks its form by the body: a Lua string goes out as a script message (kind 1),
    /// a protocol message object as its binary form (kind 0), an array of byte values as those bytes (kind 0).
    /// </summary>
    private static void BindNetworkManager(LuaState state) => state.Bind<NetworkManager>("NetworkManager", b => b
        .Extends<BaseManager>()
        .RawMethod("Connect", (manager, call) =>
        {
            // The callback table and its two functions start at argument 3, after address and
            // port.
            var (addr, port) = (call.Get<string>(1), call.Get<int>(2));
            var (self, connectOK, disconnFunc) = ScriptArguments.TableAndFunctions(call, 3);
            manager.Connect(addr, port, self, connectOK, disconnFunc);
            return 0;
        })
        .RawMethod("SendData", (manager, call) =>
        {
            SendData(manager, call);
            return 0;
        })
        .Property("mClient", manager => manager.mClient)
        .Property("IsConnected", manager => manager.IsConnected));

    private static void SendData(NetworkManager manager, LuaCallContext call)
    {
        // Read before the body, so a failure here happens while there is no table or function
        // reference to release.
        var protoName = call.Get<string>(1);
        switch (call.Get<object?>(2, null))
        {
            // A nil or omitted body sends nothing and raises no error.
            case null:
                return;
            case string or byte[]:
                // The argument is read again as bytes, because a Lua string may hold binary data
                // that text decoding would alter.
                manager.SendData(protoName, new LuaByteBuffer(call.Get<byte[]>(2)));
                return;
            case IMessage message:
                manager.SendData(protoName, message);
                return;
            case LuaTableRef table:
                byte[] bytes;
                try
                {
                    bytes = ByteValues(table);
                }
                finally
                {
                    // Runs even when an element is rejected; the bytes are already copied, so
                    // sending needs no table.
                    table.Release();
                }

                manager.SendData(protoName, bytes);
                return;
            case var other:
                (other as LuaReference)?.Release();
                // Names the type received: 42 is reported as a number.
                throw new LuaArgumentException(2, "string, protocol message or array of bytes", other switch
                {
                    bool => "boolean",
                    long or double => "number",
                    LuaFunctionRef => "function",
                    _ => "host object",
                });
        }
    }

    /// <summary>The sequence of a table whose every element is an integer from 0 to 255.</summary>
    private static byte[] ByteValues(LuaTableRef table)
    {
        // An empty table gives an empty array, which is still sent.
        var bytes = new byte[table.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            try
            {
                // Lua sequences start at 1. For {1, 300} the second pass fails and the error names
                // element 2.
                bytes[i] = table.Get<byte>(i + 1);
            }
            catch (LuaScriptException)
            {
                throw new LuaArgumentException(2, $"an array of integers from 0 to 255, but element {i + 1} is not one");
            }
        }

        return bytes;
    }

    private static void BindResultCode(LuaState state) =>
        state.BindEnum("ResultCode", [.. Enum.GetValues<ResultCode>().Select(code => (code.ToString(), code))]);

    private static void BindProtoDescriptorSet(LuaState state) => state.Bind<ProtoDescriptorSetScript>("ProtoDescriptorSet", b => b
        .StaticProperty("Bytes", () => ProtoDescriptorSet.Shared));

    /// <summary>
    /// Empty holder for the static Bytes property.
    /// </summary>
    private sealed class ProtoDescriptorSetScript;
}
