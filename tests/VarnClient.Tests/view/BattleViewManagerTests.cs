/*
 * Checks the view side of a battle: the logic broadcasts a request such as spawn, show or attack,
 * and the view must carry it out and reply with that request's id. BattleViewScene sends requests,
 * records the replies by id and notes the calls made to the Lua scripts. Some tests play a whole
 * dungeon and count all replies, others send one event and step time by hand. They share one
 * packaged content folder through the collection fixture, because building it covers the whole
 * shipped content.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.Event;
using VarnClient.Tests.Data;
using Morrowfenwick.TestSupport;
using VarnClient.Tests.Logic;

namespace VarnClient.Tests.View;

[Collection(BattleCollection.Name)]
public sealed class BattleViewManagerTests(BattleContent content)
{
    /// <summary>
    /// Dungeon 901 of chapter 9: the hero, a slime, the fight, then the way on into dungeon 902, which ends the
    /// turn-based battle; 902 only shows a line.
    /// </summary>
    private static readonly Action<DataFolder> TwoDungeons = data => data
        .Teams((7, [DesignData.Member(21001, hp: 100)]))
        .Write("datas/Dungeons.xml", """
            <chapters><chapter id="9" name="test">
              <dungeon id="901" name="first" eventid="9901"/>
              <dungeon id="902" name="second" eventid="9902"/>
            </chapter></chapters>
            """)
        .Write("datas/Events/9901.xml", "<events><event name=\"hall\" pos=\"0_0\" eventids=\"1:11000_2:7_8_3:9,902\"/></events>")
        .Write("datas/Events/9902.xml", "<events><event name=\"gate\" pos=\"0_0\" eventids=\"4:2,1,1\"/></events>");

    [Fact]
    public void TheShippedDungeonPlaysFromItsSpawnsToItsLastWaveWithEveryRequestAnsweredOnce()
    {
        using var scene = new BattleViewScene(content);
        // The event manager runs the scene script, so its state tells when the dungeon is over.
        var events = BattleViewScene.Presentation.logicMgr!.logic.eventMgr!;

        Messenger.Broadcast(EventNames.EvBeginPlay, 1101u);
        Assert.True(scene.RunUntil(() => events.State == SceneScriptState.Finished, 600), $"The script stopped in {events.State}.");
        // Two more seconds let fades finish and would bring out late or repeated replies before
        // they are counted.
        scene.RunFor(2);

        AssertEveryRequestAnsweredOnce(scene);
        Assert.Equal(8, scene.ScriptCalls.Count(call => call.StartsWith("RemoveHudObject", StringComparison.Ordinal)));
        // The last call has to be the scene change, so nothing may reach the scripts after it.
        Assert.Equal("EnterScene 1001", scene.ScriptCalls[^1]);
        Assert.DoesNotContain(BattleViewScene.Npcs.Npcs.Values, view => view is VarnClient.View.RoleView { NpcData.npcType: NpcType.Enemy });
    }

    [Fact]
    public void ADungeonBattleFromItsSpawnsToLeaveDungeonAnswersEveryRequestOnce()
    {
        // The small dungeon replaces the shipped design data, which makes the complete list of
        // script calls short enough to compare.
        using var scene = new BattleViewScene(content, data: TwoDungeons);
        using var log = new LogCapture();
        var logic = BattleViewScene.Presentation.logicMgr!.logic;

        // Enters the dungeon directly and passes the event manager's own handler as the
        // continuation, so the script moves on when the dungeon's events are done.
        logic.battleLogicMgr!.EnterDungeon(9, 901, null, logic.eventMgr!.OnEvDungeonEventOK);
        Assert.True(scene.RunUntil(() => logic.eventMgr.State == SceneScriptState.Finished, 120), string.Join(" | ", scene.ScriptCalls));
        scene.RunFor(2);

        AssertEveryRequestAnsweredOnce(scene);
        // The order follows the data: two combatants get their displays, the entry "3:9,902" leads
        // to LeaveDungeon and EnterDungeon 9 902, and "4:2,1,1" becomes AddMsgItem 2 1 1. The
        // displays go last because a combatant's display is removed only after its fade, by which
        // time the script has moved on.
        Assert.Equal(
            ["EnterDungeon 9 901", "AddHudObject user_1", "AddHudObject user_2", "LeaveDungeon", "EnterDungeon 9 902", "AddMsgItem 2 1 1", "RemoveHudObject user_2", "RemoveHudObject user_1"],
            scene.ScriptCalls);
        Assert.Contains(log.Entries, e => e.Message == Log.Colored("BattleEnd---->>>TurnBase", Morrowfenwick.Engine.Rendering.Color.Red));
        Assert.Empty(BattleViewScene.Npcs.Npcs);
    }

    [Theory]
    [InlineData(BattleType.TurnBase, true)]
    [InlineData(BattleType.FreeBattle, false)]
    public void OnlyATurnBasedBattlesEndAsksTheScriptsToLeaveTheDungeon(BattleType type, bool leaves)
    {
        using var scene = new BattleViewScene(content);
        using var log = new LogCapture();

        scene.Send(EventNames.EvBattleEnd, new BattleEndEvent { result = true, type = type });

        // Both battle types log their end, but only the turn-based one may reach the scripts with
        // LeaveDungeon.
        Assert.Equal(leaves, scene.ScriptCalls.Contains("LeaveDungeon"));
        Assert.Single(log.Entries, e => e.Message == Log.Colored("BattleEnd---->>>" + type, Morrowfenwick.Engine.Rendering.Color.Red));
    }

    [Fact]
    public void AnAppearanceOfNoDurationIsAnsweredInTheSameCall()
    {
        using var scene = new BattleViewScene(content);
        var npc = new NPCData(5, 11000, NpcType.Hero);
        var spawn = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = npc });
        Assert.True(scene.RunUntil(() => scene.RepliesTo(EventNames.EvNpcSpawnOK).ContainsKey(spawn), 5));
        // A spawned combatant stays inactive after its reply; it becomes visible only through the
        // show request.
        Assert.False(scene.View(5)!.gameObject!.ActiveSelf);

        // No frame is stepped between this request and the checks, so the reply must be given
        // inside the call itself.
        var show = scene.Send(EventNames.EvNpcShow, new NpcShowEvent { npcid = 5, showTime = 0f });

        Assert.Equal(1, scene.RepliesTo(EventNames.EvNpcShowOK).GetValueOrDefault(show));
        Assert.True(scene.View(5)!.gameObject!.ActiveSelf);
    }

    [Fact]
    public void ADropInFallsThreeUnitsAndIsAnsweredWhenItLands()
    {
        using var scene = new BattleViewScene(content);
        var npc = new NPCData(5, 11000, NpcType.Hero) { position = new System.Numerics.Vector3(1f, -1f, 0f) };
        var spawn = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = npc });
        Assert.True(scene.RunUntil(() => scene.RepliesTo(EventNames.EvNpcSpawnOK).ContainsKey(spawn), 5));
        var container = scene.View(5)!.gameObject!;

        var show = scene.Send(EventNames.EvNpcShow, new NpcShowEvent { npcid = 5, showTime = 0.5f });
        // Read before a frame passes, so it is the starting height: the target -1 plus 3 gives 2.
        var start = container.Position.Y;
        // 0.4 of the 0.5 seconds have passed, so no reply may exist yet. The next 0.15 bring it to
        // 0.55, past the landing.
        scene.RunFor(0.4);
        var answeredEarly = scene.RepliesTo(EventNames.EvNpcShowOK).ContainsKey(show);
        scene.RunFor(0.15);

        Assert.Equal(2f, start, 3);
        Assert.False(answeredEarly);
        Assert.Equal(1, scene.RepliesTo(EventNames.EvNpcShowOK).GetValueOrDefault(show));
        // The final position is compared exactly, so the fall must end on the target itself and
        // leave no rounding remainder.
        Assert.Equal(new System.Numerics.Vector3(1f, -1f, 0f), container.Position);
    }

    [Fact]
    public void TwoSpawnsForOneIdLeaveOneEntryThatKeepsTheFirstViewAndBothAreAnswered()
    {
        using var scene = new BattleViewScene(content);
        var first = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = new NPCData(5, 11000, NpcType.Hero) });
        var kept = scene.View(5);
        // Sent before the first spawn has finished loading, with another role and type, to see
        // which of the two the map keeps.
        var second = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = new NPCData(5, 21001, NpcType.Enemy) });

        Assert.True(scene.RunUntil(() => scene.RepliesTo(EventNames.EvNpcSpawnOK).Count == 2, 5));
        Assert.Single(BattleViewScene.Npcs.Npcs);
        Assert.Same(kept, scene.View(5));
        // Both ids need a reply even though only one view exists, or the logic would be left
        // waiting for the second.
        Assert.Equal((1, 1), (scene.RepliesTo(EventNames.EvNpcSpawnOK)[first], scene.RepliesTo(EventNames.EvNpcSpawnOK)[second]));
    }

    [Theory]
    [InlineData("missing attacker", 99L, 6L)]
    [InlineData("missing defender", 5L, 99L)]
    public void AnAttackOnACombatantThatIsNotThereIsDroppedSilently(string what, long attacker, long defender)
    {
        using var scene = new BattleViewScene(content);
        scene.Spawn(5);
        scene.Spawn(6, 21001, NpcType.Enemy, x: 3f);
        // Capturing starts after the spawns, so their own messages cannot spoil the check for an
        // empty log.
        using var log = new LogCapture();

        var attack = scene.Send(EventNames.EvNpcSkillAttack, new NpcSkillAttackEvent { attackerid = attacker, defenderid = defender, currHp = 50, maxHp = 100, amount = 50, bMoveToTarget = true });
        scene.RunFor(3);

        // The absence of a reply is the expected result: the request is dropped, not answered as
        // done.
        Assert.False(scene.RepliesTo(EventNames.EvNpcSkillAttackOK).ContainsKey(attack), what);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ADeathWithAHeadUpDisplayHasTheScriptsRemoveItWhileTheViewIsStillInTheMap()
    {
        const string script = BattleViewScene.StandInScript + """

            function Main.RemoveHudObject(name)
              local npcs = BaseBehaviour.GetManager('NPCManager')
              table.insert(Main.calls, 'RemoveHudObject ' .. name .. (npcs:GetNpc(5) ~= nil and ' while in the map' or ' after it left'))
            end
            """;
        using var scene = new BattleViewScene(content, script);
        var view = scene.Spawn(5);
        // Container and clip are held separately because the view is taken apart on death, and
        // both are inspected afterwards.
        var container = view.gameObject!;
        var clip = view.swfClip!;
        Assert.NotNull(view.mhudObj);

        Messenger.Broadcast(EventNames.EvNpcDeath, 5L);
        // Half of the one-second fade. Out-quad has then covered 1 - 0.5² = 0.75 of the way, which
        // leaves an alpha of 0.25.
        scene.RunFor(0.5);
        var fading = (clip.Color.A, scene.View(5) is not null);
        // Together with the first half second this makes 1.1, so the fade is over and the clean-up
        // has run.
        scene.RunFor(0.6);

        // Halfway through the second on the tweens' default out-quad curve.
        Assert.Equal(0.25f, fading.A, 3);
        Assert.True(fading.Item2);
        Assert.Contains("RemoveHudObject user_5 while in the map", scene.ScriptCalls);
        Assert.Null(scene.View(5));
        // The container goes back to the pool without its character; otherwise the next combatant
        // to take it would show the old one as well.
        Assert.Null(container.Find(VarnClient.View.NPCView.RoleObjectName));
        Assert.False(container.ActiveSelf);
        Assert.Same(BattleViewScene.Objects.PoolRootObject, container.Parent);
    }

    [Fact]
    public void ACombatantThatDiesWhileItsCharacterLoadsIsNeverPutUpOrAnswered()
    {
        using var scene = new BattleViewScene(content);

        var spawn = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { isShowHUD = true, npcData = new NPCData(5, 11000, NpcType.Hero) });
        var view = scene.View(5)!;
        // No frame lies between spawn and death, so the character is still loading when the
        // combatant dies.
        Messenger.Broadcast(EventNames.EvNpcDeath, 5L);
        scene.RunFor(2);

        Assert.Equal(["RemoveHudObject user_5"], scene.ScriptCalls);
        // When the load completes later it must notice the death: no reply, no character on the
        // view and none left in a pooled container.
        Assert.False(scene.RepliesTo(EventNames.EvNpcSpawnOK).ContainsKey(spawn));
        Assert.Null(view.roleObject);
        Assert.Empty(BattleViewScene.Npcs.Npcs);
        Assert.All(BattleViewScene.Objects.PoolRootObject.Children, parked => Assert.Null(parked.Find(VarnClient.View.NPCView.RoleObjectName)));
    }

    [Fact]
    public void ADeathOfAnIdNotInTheMapOnlyWarns()
    {
        using var scene = new BattleViewScene(content);
        using var log = new LogCapture();

        Messenger.Broadcast(EventNames.EvNpcDeath, 42L);
        scene.RunFor(1.5);

        // The whole log is compared, so the warning must be the only message, even after the time
        // a fade would take.
        Assert.Equal(["OnNpcDeath:>>42"], log.Messages);
        Assert.DoesNotContain(scene.ScriptCalls, call => call.StartsWith("RemoveHudObject", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChosenCombatantIsKeptAndTheScriptsHearCameraMovesDialogsAndScenes()
    {
        using var scene = new BattleViewScene(content);
        var continued = false;

        Messenger.Broadcast(EventNames.EvChooseNpc, 7L);
        Messenger.Broadcast(EventNames.EvMoveCamera, new System.Numerics.Vector2(1f, 2f), 0.5f);
        Messenger.Broadcast(EventNames.EvShowDialog, 2u, 1u, 3u);
        // The type arguments are spelled out because a lambda has no type of its own from which
        // the delegate could be inferred.
        Messenger.Broadcast<uint, Callback>(EventNames.EvEnterScene, 1001u, () => continued = true);

        Assert.Equal(7L, BattleViewScene.Npcs.Current);
        Assert.Equal(["MoveCamera", "AddMsgItem 2 1 3", "EnterScene 1001"], scene.ScriptCalls);
        // The view must invoke the continuation it was handed, or the logic would not get past
        // entering the scene.
        Assert.True(continued);
    }

    [Fact]
    public void ASecondInitialisationKeepsTheOneLogicAndReactsOnce()
    {
        using var scene = new BattleViewScene(content);
        var logic = BattleViewScene.Presentation.logicMgr;

        // Handlers registered a second time would make the scripts hear EnterScene twice, which
        // the single entry below rules out.
        BattleViewScene.Presentation.Initialize();
        Messenger.Broadcast<uint, Callback>(EventNames.EvEnterScene, 1001u, () => { });

        Assert.Same(logic, BattleViewScene.Presentation.logicMgr);
        Assert.Equal(["EnterScene 1001"], scene.ScriptCalls);
    }

    [Fact]
    public void DisposalStopsTheTickAndEveryReaction()
    {
        using var scene = new BattleViewScene(content);
        var presentation = BattleViewScene.Presentation;

        presentation.OnDispose();
        scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = new NPCData(5, 11000, NpcType.Hero) });
        scene.RunFor(1);

        // Clearing the flag stops the per-frame update; the empty map and call list show that the
        // event handlers were removed too.
        Assert.False(presentation.isOnUpdate);
        Assert.Empty(BattleViewScene.Npcs.Npcs);
        Assert.Empty(scene.ScriptCalls);
    }

    [Fact]
    public void ACombatantOfARoleTheDesignDataLacksIsLoggedOnceAndTheOthersStillSpawn()
    {
        using var scene = new BattleViewScene(content);
        using var expected = ExpectedLog.Error("npc 7: the design data has no role 88888; it is not shown.");

        var missing = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = new NPCData(7, 88888, NpcType.Enemy) });
        // A healthy combatant is spawned after the bad one to show that one failure does not hold
        // up the rest.
        scene.Spawn(5);
        scene.RunFor(1);

        Assert.Equal(1, expected.Count);
        Assert.False(scene.RepliesTo(EventNames.EvNpcSpawnOK).ContainsKey(missing));
        // The entry stays in the map, but without a character.
        Assert.Null(scene.View(7)!.roleObject);
        Assert.NotNull(scene.View(5)!.roleObject);
    }

    [Fact]
    public void ACombatantWhoseCharacterWasNeverDrawnIsLoggedOnceAndTheOthersStillSpawn()
    {
        // Role 31002 is in the design data, but no character was ever drawn for it.
        using var scene = new BattleViewScene(content, data: data =>
        {
            var npcs = File.ReadAllText(DataFolder.Path + "datas/Npcs.xml");
            // The new role is inserted before the closing tag, so the existing ones, including
            // that of the healthy combatant, stay valid.
            data.Write("datas/Npcs.xml", npcs.Replace("</npcs>", "<npc id=\"31002\" name=\"twin\" nick=\"twin\" job=\"1\" scale=\"1,1,1\" clips=\"idle\" skill=\"31001\"/></npcs>", StringComparison.Ordinal));
        });
        // One missing file is reported at three levels: the bundle that cannot be read, the
        // dropped asset request and the view without its character. Each message may appear only
        // once.
        using var unreadable = ExpectedLog.Error("prefabs/character/31002.ab' cannot be loaded");
        using var dropped = ExpectedLog.Error("OnLoadAsset--->>>prefabs/character/31002.ab");
        using var missing = ExpectedLog.Error("The character of role 31002 (npc 7) is missing: \"Prefabs/Character/31002\" holds no object template \"31002\"");

        var spawn = scene.Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { npcData = new NPCData(7, 31002, NpcType.Enemy) });
        scene.Spawn(5);
        scene.RunFor(2);

        Assert.Equal((1, 1, 1), (unreadable.Count, dropped.Count, missing.Count));
        Assert.False(scene.RepliesTo(EventNames.EvNpcSpawnOK).ContainsKey(spawn));
        Assert.NotNull(scene.View(5)!.roleObject);
    }

    [Fact]
    public void TheScriptsReachTheViewManagerTheCombatantsAndTheirViews()
    {
        using var scene = new BattleViewScene(content);
        var view = scene.Spawn(5);
        Messenger.Broadcast(EventNames.EvChooseNpc, 5L);

        // Runs as Lua inside the client and reaches the managers and views as script objects. It
        // both reads and writes, so the checks below look at the effect on the C# side.
        var results = BattleViewScene.Lua.lua!.DoString("""
            local npcs = BaseBehaviour.GetManager('NPCManager')
            local view = npcs:GetCurrentNpc()
            view:SetFaceDir(2)
            view:PlayRoleAnim('run', true)
            npcs.Current = 9
            return BaseBehaviour.battleViewMgr ~= nil, npcs.Npcs.Count, npcs.Npcs:Get(5) == view, view.gameObject.Name, npcs:GetNpc(9) == nil
            """, "@test.lua");

        // Lua integers come back as long, hence 1L. The last value shows that Current may name an
        // id that is not in the map.
        Assert.Equal(new object?[] { true, 1L, true, "user_5", true }, results);
        // Facing direction 2 is made by mirroring, so the character's X scale turns negative.
        Assert.True(view.roleObject!.LocalScale.X < 0f);
        Assert.Equal("11000_run", view.swfClip!.Clip!.Name);
        Assert.Equal(9L, BattleViewScene.Npcs.Current);
    }

    /// <summary>
    /// Goes through the known pairs of request and reply and matches them by id. An id without a
    /// reply counts as 0 and fails, as does one answered twice.
    /// </summary>
    private static void AssertEveryRequestAnsweredOnce(BattleViewScene scene)
    {
        foreach (var (request, reply) in BattleViewScene.Requests)
        {
            var answers = scene.RepliesTo(reply);
            Assert.All(scene.Heard(request), id => Assert.Equal(1, answers.GetValueOrDefault(id)));
            // Equal counts also rule out replies to ids that were not requested, which the check
            // above cannot see.
            Assert.Equal(scene.Heard(request).Count, answers.Count);
        }

        // With no requests heard, the loop would pass without testing anything, so at least one
        // attack must have taken place.
        Assert.NotEmpty(scene.Heard(EventNames.EvNpcSkillAttack));
    }
}
