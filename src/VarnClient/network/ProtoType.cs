namespace VarnClient.Define;

/// <summary>The kind byte of a game server frame: who handles the message.</summary>
public enum ProtoType : byte
{
    /// <summary>Client-side handlers, chosen by message name.</summary>
    CSProtoMsg = 0,

    /// <summary>The scripts, through <c>Main.OnReceived</c>.</summary>
    LuaProtoMsg = 1,
}
