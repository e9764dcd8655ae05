namespace VarnClient.Logic;

/// <summary>Make a spawned character appear over <see cref="showTime"/> seconds; answered by "NpcShowOK".</summary>
public sealed class NpcShowEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public long npcid;
    public float showTime;
#pragma warning restore IDE1006, CA1051
}
