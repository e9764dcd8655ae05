/*
 * Checks how enemy teams are queued, spawned and replaced, and when a fight counts as over. Tests
 * of parsing call InitNpcTeams on a LogicLayer and read the queue from CurrHandler, without any
 * frames. The others run a map or dungeon script, or call the handler directly, in a LogicScene
 * and read spawns, deaths and times from the trace. The scene type decides how a team entry is
 * read: a dungeon takes plain team ids, a free battle takes three numbers joined by dashes.
 */
using System.Globalization;
using Morrowfenwick.TestSupport;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.Event;
using static VarnClient.Tests.Logic.DesignData;

namespace VarnClient.Tests.Logic.Manager;

public sealed class BattleHandlerManagerTests
{
    [Fact]
    public void ATurnBasedFightBringsTeamSevenThenTeamEightAndEndsHalfASecondAfterTheEmptyWaveIsFound()
    {
        using var scene = new LogicScene(data: data => data
            .Teams((7, [Member(21001)]), (8, [Member(21003)]))
            .Dungeon(("0_0", "1:11000_2:7,8_8_4:1,1,1")));

        scene.Simulation.EnterDungeon(901);
        Assert.True(scene.RunUntil(() => scene.Simulation.Events.State == SceneScriptState.Finished));

        var enemies = scene.Heard(EventNames.EvNpcSpawn).Where(e => e.Text.Contains("Enemy", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, enemies.Count);
        Assert.Contains("role 21001", enemies[0].Text, StringComparison.Ordinal);
        Assert.Contains("role 21003", enemies[1].Text, StringComparison.Ordinal);
        var deaths = scene.Heard(EventNames.EvNpcDeath);
        Assert.True(enemies[1].Time >= deaths[0].Time, "team 8 comes only once team 7 is beaten");
        // This log line with a count of 0 marks the moment the handler finds no further team. The
        // wait is measured in two parts: up to one second from the last death to here, then half a
        // second to the dialog.
        var emptyWave = scene.LoggedAt("MoveNextTurn--------->>>0")!.Value;
        Assert.InRange(emptyWave - deaths[1].Time, 0, 1 + (2 * LogicScene.Frame));
        var dialog = Assert.Single(scene.Heard(EventNames.EvShowDialog));
        Assert.InRange(dialog.Time - emptyWave, 0.5, 0.5 + (2 * LogicScene.Frame));
    }

    [Fact]
    public void WhileAHeroAttacksTheEndOfTheLastWaveDoesNotEndTheFight()
    {
        using var scene = new LogicScene(data: data => data.Map(("0_0", "1:11000")));
        scene.Simulation.BeginMap(9001);
        scene.RunUntil(() => scene.Logic.npcDataMgr!.GetNpcData(1)?.npcState == NpcState.Ready);
        var hero = scene.Logic.npcDataMgr!.GetNpcData(1)!;
        var handlers = scene.Logic.battleHandlerMgr!;
        var ends = new List<double>();
        // No teams were queued, so the fight could end at once; only the hero's Attack state holds
        // it back for the two seconds that follow.
        hero.npcState = NpcState.Attack;

        handlers.StartFight(() => ends.Add(scene.View.Time));
        scene.RunFor(2);
        Assert.Empty(ends);

        hero.npcState = NpcState.Search;
        var asked = scene.View.Time;
        // Two requests in a row must still produce a single end, half a second after the first, so
        // a repeated call may not start a second countdown or callback.
        handlers.MoveNextTurn();
        handlers.MoveNextTurn();
        scene.RunFor(2);

        var end = Assert.Single(ends);
        Assert.InRange(end - asked, 0.5, 0.5 + (2 * LogicScene.Frame));
    }

    [Fact]
    public void AFreeBattleTeamEntryOfThreeTwoFourQueuesTwoTeamsOfFourDrawnFromTeamThree()
    {
        using var layer = new LogicLayer(data => data.Teams((3, [Member(21001), Member(21003)])));
        var handlers = layer.Logic.battleHandlerMgr!;

        // The entry reads as team 3, two teams, four members each. Team 3 has just two members, so
        // roles must repeat within a drawn team.
        handlers.InitNpcTeams(["3-2-4"], null);

        var handler = handlers.CurrHandler!;
        Assert.Equal(2, handler.GetTeamCount());
        var teams = new[] { handler.NextTeamData()!, handler.NextTeamData()! };
        Assert.All(teams, team =>
        {
            Assert.Equal(3u, team.id);
            Assert.Equal(4, team.teamNpcs.Count);
            Assert.All(team.teamNpcs, member => Assert.Contains(member.roleid, new uint[] { 21001, 21003 }));
        });
        // An exhausted queue gives null, which is how a caller learns that no wave is left.
        Assert.Null(handler.NextTeamData());
    }

    /// <summary>
    /// The first two rows lack a third number or hold a letter, and the last is empty. The row
    /// 3-2-4000 does have three numbers and is refused as well, so the size of a team has an upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("3-2")]
    [InlineData("3-x-4")]
    [InlineData("3-2-4000")]
    [InlineData("")]
    public void AFreeBattleTeamEntryThatIsNotThreeNumbersIsADataError(string entry)
    {
        using var layer = new LogicLayer(data => data.Teams((3, [Member(21001)])));

        Assert.Throws<SceneEventDataException>(() => layer.Logic.battleHandlerMgr!.InitNpcTeams([entry], null));
    }

    [Fact]
    public void TeamsMissingFromTheDesignDataAreSkippedWithALineEach()
    {
        using var layer = new LogicLayer(data => data.Teams((7, [Member(21001)])));
        // Set before the teams are read, because plain ids such as 99 are valid entries only in a
        // dungeon.
        layer.Logic.logicConst.SceneType = SceneType.Dungeon;
        // Opened before the call so that it catches the errors. Teams 99 and 98 give one line
        // each, and team 7 is still queued.
        using var expected = ExpectedLog.Error("is not in the design data; the battle goes on without it");

        layer.Logic.battleHandlerMgr!.InitNpcTeams(["99", "7", "98"], null);

        Assert.Equal(1, layer.Logic.battleHandlerMgr.CurrHandler!.GetTeamCount());
        Assert.Equal(2, expected.Count);
        Assert.Contains("99", expected.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void SpawningTheHeroesEmptiesTheEnemiesStillInTheTableAndPlacesTheHeroInTheCentre()
    {
        using var scene = new LogicScene();
        var npcs = scene.Logic.npcDataMgr!;
        // An enemy left in the table beforehand; the single hero found at the end shows that
        // spawning cleared it.
        npcs.AddNpcData(npcs.NewNpcData(21001, NpcType.Enemy));
        scene.Logic.battleHandlerMgr!.Initialize(new System.Numerics.Vector2(12f, 0f));
        var continued = 0;

        scene.Logic.battleHandlerMgr.SpawnHeros(() => continued++);

        var hero = Assert.Single(npcs.NpcDatas);
        Assert.Equal((NpcType.Hero, 11000u, 1u), (hero.npcType, hero.roleid, hero.index));
        Assert.Equal(new System.Numerics.Vector3(12f, 0f, 0f), hero.position);
        Assert.Equal(FaceDir.Right, hero.faceDir);
        Assert.Equal((100L, 100L, 10u, 100L), (hero.hp, hero.hpMax, hero.mpInc, hero.mpMax));
        // Starting mana is drawn at random, so only its range can be checked.
        Assert.InRange(hero.mp, 0, 9);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void InAFreeBattleEnemiesAppearAtOnceAndHeroesFadeInOverAFifthToHalfASecond()
    {
        using var scene = new LogicScene(data: data => data.Map(("0_0", "1:11000_2:101-1-3_8")));

        scene.Simulation.BeginMap(9001);
        // One hero and three enemies from 101-1-3 make four shows.
        scene.RunUntil(() => scene.Heard(EventNames.EvNpcShowOK).Count == 4);

        // The fifth word of a show event's text is its fade time in seconds. The hero is shown
        // first, so index 0 is its fade and the other three belong to enemies.
        var shows = scene.Heard(EventNames.EvNpcShow).Select(e => float.Parse(e.Text.Split(' ')[4], CultureInfo.InvariantCulture)).ToList();
        Assert.InRange(shows[0], 0.2f, 0.5f);
        Assert.Equal([0f, 0f, 0f], shows.Skip(1));
    }

    [Fact]
    public void AFreeBattleTeamOfSixDrawsTheFourSlotsAndSpawnsOnlyTheFourMembersThatGotOne()
    {
        // Six members are asked for but there are four places. The distinct positions below prove
        // that surplus members are dropped and not doubled up on a place.
        using var scene = new LogicScene(data: data => data
            .Teams((3, [Member(21001)]))
            .Map(("0_0", "1:11000_2:3-1-6_8")));

        scene.Simulation.BeginMap(9001);
        scene.Step(10);

        var enemies = scene.Logic.npcDataMgr!.GetNpcDatas(NpcType.Enemy);
        Assert.Equal(4, enemies.Count);
        Assert.Equal(4, enemies.Select(e => e.position).Distinct().Count());
    }

    [Fact]
    public void ATurnBasedTeamLargerThanTheRightFormationSpawnsOnlyTheMembersThatHaveASlot()
    {
        using var scene = new LogicScene(data: data => data
            .Teams((7, [.. Enumerable.Repeat(Member(21001), 6)]))
            .Dungeon(("0_0", "1:11000_2:7_8")));

        scene.Simulation.EnterDungeon(901);
        scene.RunUntil(() => scene.Heard(EventNames.EvBattleStart).Count == 1);

        var enemies = scene.Logic.npcDataMgr!.GetNpcDatas(NpcType.Enemy);
        // The right formation has five slots, numbered 0 to 4, so the sixth member of the team is
        // left out.
        Assert.Equal([0u, 1, 2, 3, 4], enemies.Select(e => e.index));
        Assert.All(enemies, e => Assert.Equal(FaceDir.Left, e.faceDir));
    }
}
