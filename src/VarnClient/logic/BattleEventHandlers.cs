using System.Numerics;
using VarnClient.Data;
using VarnClient.Define;

namespace VarnClient.Logic;

/// <summary>
/// What the presentation side does with each event the battle logic announces on the bus, subscribed and let go as
/// one table, so the battle's view and the runner's stand-in for it listen to exactly the same events.
/// </summary>
public sealed class BattleEventHandlers
{
    public required Callback<GameEventData> NpcSpawn { get; init; }

    public required Callback<GameEventData> NpcSkillAttack { get; init; }

    public required Callback<long> NpcDeath { get; init; }

    public required Callback<Vector2, float> MoveCamera { get; init; }

    public required Callback<uint, Callback> EnterScene { get; init; }

    public required Callback<GameEventData> EnterDungeon { get; init; }

    public required Callback<GameEventData> BattleStart { get; init; }

    public required Callback<GameEventData> BattleEnd { get; init; }

    /// <summary>The player's choice of a combatant; a listener without a player leaves it out.</summary>
    public Callback<long>? ChooseNpc { get; init; }

    public required Callback<GameEventData> NpcMove { get; init; }

    public required Callback<long, FaceDir> NpcFaceDir { get; init; }

    public required Callback<GameEventData> NpcShow { get; init; }

    public required Callback<uint, uint, uint> ShowDialog { get; init; }

    /// <summary>Subscribes every handler, in the order the battle's view lists its events.</summary>
    public void Subscribe()
    {
        Messenger.AddListener(EventNames.EvNpcSpawn, NpcSpawn);
        Messenger.AddListener(EventNames.EvNpcSkillAttack, NpcSkillAttack);
        Messenger.AddListener(EventNames.EvNpcDeath, NpcDeath);
        Messenger.AddListener(EventNames.EvMoveCamera, MoveCamera);
        Messenger.AddListener(EventNames.EvEnterScene, EnterScene);
        Messenger.AddListener(EventNames.EvEnterDungeon, EnterDungeon);
        Messenger.AddListener(EventNames.EvBattleStart, BattleStart);
        Messenger.AddListener(EventNames.EvBattleEnd, BattleEnd);
        if (ChooseNpc is not null)
        {
            Messenger.AddListener(EventNames.EvChooseNpc, ChooseNpc);
        }

        Messenger.AddListener(EventNames.EvNpcMove, NpcMove);
        Messenger.AddListener(EventNames.EvNpcFaceDir, NpcFaceDir);
        Messenger.AddListener(EventNames.EvNpcShow, NpcShow);
        Messenger.AddListener(EventNames.EvShowDialog, ShowDialog);
    }

    /// <summary>Removes every subscription <see cref="Subscribe"/> made.</summary>
    public void Unsubscribe()
    {
        Messenger.RemoveListener(EventNames.EvNpcSpawn, NpcSpawn);
        Messenger.RemoveListener(EventNames.EvNpcSkillAttack, NpcSkillAttack);
        Messenger.RemoveListener(EventNames.EvNpcDeath, NpcDeath);
        Messenger.RemoveListener(EventNames.EvMoveCamera, MoveCamera);
        Messenger.RemoveListener(EventNames.EvEnterScene, EnterScene);
        Messenger.RemoveListener(EventNames.EvEnterDungeon, EnterDungeon);
        Messenger.RemoveListener(EventNames.EvBattleStart, BattleStart);
        Messenger.RemoveListener(EventNames.EvBattleEnd, BattleEnd);
        if (ChooseNpc is not null)
        {
            Messenger.RemoveListener(EventNames.EvChooseNpc, ChooseNpc);
        }

        Messenger.RemoveListener(EventNames.EvNpcMove, NpcMove);
        Messenger.RemoveListener(EventNames.EvNpcFaceDir, NpcFaceDir);
        Messenger.RemoveListener(EventNames.EvNpcShow, NpcShow);
        Messenger.RemoveListener(EventNames.EvShowDialog, ShowDialog);
    }
}
