namespace Morrowfenwick.Server;

/// <summary>A frame a client sent: who sent it, its kind, its name and its body (a copy of its own).</summary>
public sealed record ServerMessage(int PeerId, byte Kind, string Name, byte[] Body);
