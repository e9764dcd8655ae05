/*
 * Tallies battles purely from Messenger events, from construction until Dispose removes the same
 * four listeners. Spawn and death work as a pair: a spawn puts an enemy's id in a set, and a death
 * counts only if it takes an id out of that set. Enemies spawned before construction are therefore
 * not counted when they die.
 */
using VarnClient.Define;

namespace VarnClient.Logic.Simulation;

/// <summary>
/// Counts what a battle run announces on the bus, beside whatever view plays it: the battles that started, the
/// attacks and the enemies that died. The windowed run reports its outcome from it.
/// </summary>
public sealed class BattleTally : IDisposable
{
    /// <summary>
    /// Ids of enemies spawned and not yet dead; the death event carries only an id, so the side has
    /// to be remembered from the spawn.
    /// </summary>
    private readonly HashSet<long> _enemies = [];
    private bool _disposed;

    public BattleTally()
    {
        Messenger.AddListener<GameEventData>(EventNames.EvNpcSpawn, OnNpcSpawn);
        Messenger.AddListener<GameEventData>(EventNames.EvBattleStart, OnBattleStart);
        Messenger.AddListener<GameEventData>(EventNames.EvNpcSkillAttack, OnNpcSkillAttack);
        Messenger.AddListener<long>(EventNames.EvNpcDeath, OnNpcDeath);
    }

    public int Battles { get; private set; }

    public int Attacks { get; private set; }

    public int EnemyDeaths { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Messenger.RemoveListener<GameEventData>(EventNames.EvNpcSpawn, OnNpcSpawn);
        Messenger.RemoveListener<GameEventData>(EventNames.EvBattleStart, OnBattleStart);
        Messenger.RemoveListener<GameEventData>(EventNames.EvNpcSkillAttack, OnNpcSkillAttack);
        Messenger.RemoveListener<long>(EventNames.EvNpcDeath, OnNpcDeath);
    }

    private void OnNpcSpawn(GameEventData gameEvent)
    {
        if (gameEvent.evParam is NpcSpawnEvent { npcData: { npcType: NpcType.Enemy } npc })
        {
            _enemies.Add(npc.npcid);
        }
    }

    private void OnBattleStart(GameEventData gameEvent) => Battles++;

    private void OnNpcSkillAttack(GameEventData gameEvent)
    {
        if (gameEvent.evParam is NpcSkillAttackEvent)
        {
            Attacks++;
        }
    }

    private void OnNpcDeath(long npcid)
    {
        // Remove returns false for an id that is not held, so other characters and a repeated
        // death of the same id add nothing.
        if (_enemies.Remove(npcid))
        {
            EnemyDeaths++;
        }
    }
}
