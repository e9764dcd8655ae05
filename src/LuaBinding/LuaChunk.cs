namespace Morrowfenwick.LuaBinding;

/// <summary>Source text of one script and the name its errors carry ("Game/Net.lua:12: ...").</summary>
public sealed record LuaChunk(byte[] Source, string ChunkName);
