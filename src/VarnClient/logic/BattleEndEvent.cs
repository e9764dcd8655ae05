namespace VarnClient.Logic;

/// <summary>A battle is over; no reply.</summary>
public sealed class BattleEndEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public bool result;
    public BattleType type;
#pragma warning restore IDE1006, CA1051
}
