namespace VarnClient.Logic;

/// <summary>A battle begins; no reply.</summary>
public sealed class BattleStartEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field name
    public BattleType type;
#pragma warning restore IDE1006, CA1051
}
