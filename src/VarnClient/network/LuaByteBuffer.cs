namespace VarnClient.Network;

/// <summary>Bytes a script built (a Lua string), told apart from a plain byte array so that they go out as a script message.</summary>
public readonly record struct LuaByteBuffer(byte[]? buffer);
