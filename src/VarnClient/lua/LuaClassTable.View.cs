/*
 * Exposes the battle's presentation to scripts: ending a battle, finding combatants by id and
 * driving their views. NPCManager maps ids to views, NPCView holds the shared life cycle, and
 * RoleView adds animation, facing and attacks. Methods that take a callback return nothing, so a
 * script learns of completion through that function, which may be nil.
 */
using System.Numerics;
using Morrowfenwick.LuaBinding;
using VarnClient.Data;
using VarnClient.Logic;
using VarnClient.View;

namespace VarnClient.Manager;

/// <summary>The battle's presentation as the scripts see it: the view manager, the combatants' table and their views.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// <c>EndBattle</c> ends the battle in play, when there is one: its combatants go and, after a turn-based battle, the
    /// scripts hear "LeaveDungeon". A won dungeon's script ends with its waves beaten and its heroes still standing.
    /// </summary>
    private static void BindBattleViewManager(LuaState state) => state.Bind<BattleViewManager>("BattleViewManager", b => b
        .Extends<BaseManager>()
        .Method("EndBattle", static manager =>
        {
            // Every link may be missing: a null logicMgr, logic, battleFsm or battleLogicMgr makes
            // the pattern fail, and the call does nothing. Scripts can thus call EndBattle without
            // first checking for a battle.
            if (manager.logicMgr?.logic is { battleFsm: not null, battleLogicMgr: { } battles })
            {
                battles.BattleEnd();
            }
        }));

    /// <summary>
    /// Ids are 64-bit integers. GetNpc is typed to return nil when it has no view, so callers
    /// should test the result. Current can be assigned by scripts; Npcs can only be read.
    /// </summary>
    private static void BindNPCManager(LuaState state) => state.Bind<NPCManager>("NPCManager", b => b
        .Extends<BaseManager>()
        .Constructor(static () => new NPCManager())
        .Method<long, INPCView>("AddNpc", static (manager, npcid, view) => manager.AddNpc(npcid, view))
        .Function<long, INPCView?>("GetNpc", static (manager, npcid) => manager.GetNpc(npcid))
        .Method<long>("RemoveNpc", static (manager, npcid) => manager.RemoveNpc(npcid))
        .Function("GetCurrentNpc", static manager => manager.GetCurrentNpc())
        .Property("Current", static manager => manager.Current, static (manager, value) => manager.Current = value)
        .Property("Npcs", static manager => manager.Npcs));

    /// <summary>
    /// Binds no constructor, so scripts cannot create a bare NPCView; they build a RoleView, which
    /// inherits these members. The life cycle methods are forwarded singly, which leaves their
    /// order to the caller.
    /// </summary>
    private static void BindNPCView(LuaState state) => state.Bind<NPCView>("NPCView", b => b
        .Method("OnAwake", static view => view.OnAwake())
        .Method<NPCData, Vector3, Action?>("Initialize", static (view, npcData, spawnPos, initOK) => view.Initialize(npcData, spawnPos, initOK))
        .Method("OnUpdate", static view => view.OnUpdate())
        .Method("OnDispose", static view => view.OnDispose())
        .Property("gameObject", static view => view.gameObject, static (view, value) => view.gameObject = value)
        .Property("viewObject", static view => view.viewObject, static (view, value) => view.viewObject = value)
        .Property("NpcData", static view => view.NpcData, static (view, value) => view.NpcData = value));

    /// <summary>
    /// The attack's target must itself be a RoleView, not just any INPCView, so a view fetched
    /// through GetNpc has to be of that class to be passed here.
    /// </summary>
    private static void BindRoleView(LuaState state) => state.Bind<RoleView>("RoleView", b => b
        .Extends<NPCView>()
        .Constructor(static () => new RoleView())
        .Method<float, Action?>("ShowNpc", static (view, time, initOK) => view.ShowNpc(time, initOK))
        .Method<string, bool>("PlayRoleAnim", static (view, clip, isLoopPlay) => view.PlayRoleAnim(clip, isLoopPlay))
        .Method<Vector2>("LookAt", static (view, pos) => view.LookAt(pos))
        .Method<FaceDir>("SetFaceDir", static (view, dir) => view.SetFaceDir(dir))
        .Method<RoleView, NpcSkillAttackEvent, Action?>("NpcSkillAttack", static (view, target, data, execOK) => view.NpcSkillAttack(target, data, execOK))
        .Method<Action?>("OnNpcDeath", static (view, execOK) => view.OnNpcDeath(execOK)));

    /// <summary>
    /// Adds no members; it gives scripts a class name for the type and what GameBehaviour binds.
    /// </summary>
    private static void BindViewObject(LuaState state) => state.Bind<ViewObject>("ViewObject", b => b
        .Extends<GameBehaviour>());
}
