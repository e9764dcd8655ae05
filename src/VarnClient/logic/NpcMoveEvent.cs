using System.Numerics;

namespace VarnClient.Logic;

/// <summary>Move a character to a world position in <see cref="moveTime"/> seconds; answered by "NpcMoveOK" on arrival.</summary>
public sealed class NpcMoveEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public long npcid;
    public Vector3 movePos;
    public float moveTime;
#pragma warning restore IDE1006, CA1051
}
