namespace VarnClient.Define;

/// <summary>The names of the timers that other parts look up.</summary>
public static class TimerNames
{
    public const string BattleStart = "BattleStart";
}
