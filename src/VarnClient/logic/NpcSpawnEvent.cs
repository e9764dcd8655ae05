namespace VarnClient.Logic;

/// <summary>Create a combatant's character at its position, with a head-up display when asked; answered by "NpcSpawnOK".</summary>
public sealed class NpcSpawnEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public bool isShowHUD;
    public NPCData npcData = null!;
#pragma warning restore IDE1006, CA1051
}
