/*
 * Plays short scene-event scripts in a complete LogicScene and checks what the view hears, what is
 * logged and the state the script ends in. A step is a position such as "12_3" plus events joined
 * by underscores, each a type number with optional parameters after a colon. Most tests build
 * their scene through Map, which has already begun map 9001 when it returns, so they only advance
 * frames. A good script ends as Finished; bad data logs one error and ends as Failed.
 */
using Morrowfenwick.TestSupport;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.Event;
using VarnClient.Tests.Data;
using static VarnClient.Tests.Logic.DesignData;

namespace VarnClient.Tests.Logic.Manager;

public sealed class EventManagerTests
{
    [Fact]
    public void ATurnOfSpawnHeroSpawnEnemyStartFightRunsThemInOrderAndCompletesOnlyAfterTheFight()
    {
        // Event 1 spawns the hero of role 11000, 2 spawns team 3 and 8 starts the fight. Team 3
        // has one member, so the first death heard is also the last one needed.
        using var scene = Map(("0_0", "1:11000_2:3-1-1_8"));

        Assert.True(scene.RunUntil(() => scene.Simulation.Events.State == SceneScriptState.Finished));

        var spawns = scene.Heard(EventNames.EvNpcSpawn);
        Assert.Contains("Hero", spawns[0].Text, StringComparison.Ordinal);
        Assert.Contains("Enemy", spawns[1].Text, StringComparison.Ordinal);
        Assert.True(scene.Heard(EventNames.EvBattleStart)[0].Time >= spawns[1].Time);
        var completed = scene.LoggedAt("OnEnterSceneOK event at (0.0, 0.0) execute ok!!!")!.Value;
        // The step completes half a second after the death. Two frames of slack allow for the
        // delay and the completion each being noticed on a frame boundary.
        Assert.InRange(completed - scene.Heard(EventNames.EvNpcDeath)[0].Time, 0.5, 0.5 + (2 * LogicScene.Frame));
    }

    /// <summary>
    /// The fourth number is the display time in seconds. Leaving it out or giving 0 lets the next
    /// event follow at once.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,2", 2.0)]
    [InlineData("1,2,3", 0.0)]
    [InlineData("1,2,3,0", 0.0)]
    public void ADialogueLineIsShownAndTheScriptGoesOnAfterItsDisplayTimeExactlyOnce(string param, double seconds)
    {
        using var scene = Map(("0_0", $"4:{param}_4:1,1,9"));

        scene.RunFor(seconds + 1);

        var lines = scene.Heard(EventNames.EvShowDialog);
        // Comparing the whole list also proves that neither line is shown twice, since the run
        // goes on for a second after the wait.
        Assert.Equal(["story 1 page 2 line 3", "story 1 page 1 line 9"], lines.Select(l => l.Text));
        Assert.InRange(lines[1].Time - lines[0].Time, seconds, seconds + (2 * LogicScene.Frame));
        Assert.Equal(SceneScriptState.Finished, scene.Simulation.Events.State);
    }

    [Fact]
    public void ADialogueOfTwoNumbersStopsTheScriptWithADataError()
    {
        // The expectation is set up before the scene because beginning a map can already log the
        // error. It is also disposed after the scene, as using declarations unwind in reverse
        // order.
        using var expected = ExpectedLog.Error("Scene event data error in map 9001, step 1 \"step1\", event ShowDialog \"1,2\"");
        using var scene = Map(("0_0", "4:1,2_4:1,1,9"));

        scene.RunFor(1);

        Assert.Empty(scene.Heard(EventNames.EvShowDialog));
        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        Assert.Equal(1, expected.Count);
    }

    /// <summary>
    /// The first number picks the target and the second is the duration. Here 1 gives the current
    /// step's x of 12 and 2 the next step's x of 20, while 7 or an empty parameter falls back to
    /// the current step. The 3 in "12_3" is dropped, as y is always sent as 0.
    /// </summary>
    [Theory]
    [InlineData("1,0.5", "to (12.00, 0.00) in 0.50 s")]
    [InlineData("", "to (12.00, 0.00) in 0.00 s")]
    [InlineData("2,1", "to (20.00, 0.00) in 1.00 s")]
    [InlineData("7,1", "to (12.00, 0.00) in 1.00 s")]
    public void TheCameraMovesAlongXToTheSpecifiedPositionWithYZero(string param, string move)
    {
        using var scene = Map(("12_3", $"5:{param}"), ("20_4", "4:1,1,1"));

        scene.Step(2);

        Assert.Equal([move], scene.Heard(EventNames.EvMoveCamera).Select(e => e.Text));
    }

    /// <summary>
    /// Neither target yields a position here: the script has a single step, so 2 has no next step
    /// to point at. Camera and character moves are both skipped without an error, and the dialogue
    /// behind them proves that the queue went on.
    /// </summary>
    [Theory]
    [InlineData("3,1")]
    [InlineData("2,1")]
    public void AMoveWithoutAPositionMovesNothingAndTheQueueGoesOn(string param)
    {
        using var scene = Map(("0_0", $"1:11000_5:{param}_6:{param}_4:1,1,1"));

        scene.RunFor(1);

        Assert.Empty(scene.Heard(EventNames.EvMoveCamera));
        Assert.Empty(scene.Heard(EventNames.EvNpcMove));
        Assert.Single(scene.Heard(EventNames.EvShowDialog));
        Assert.Equal(SceneScriptState.Finished, scene.Simulation.Events.State);
    }

    [Fact]
    public void ThePartyWalksToTheNextStepWhileTheTurnGoesOnAndItsArrivalOpensTheNextTurn()
    {
        // "6:2,2" sends the party to the next step's position, x = 12, in 2 seconds. The dialogue
        // after it plays during the walk, and the second step's dialogue has to wait for the
        // arrival.
        using var scene = Map(("0_0", "1:11000_6:2,2_4:1,1,1"), ("12_0", "4:1,1,2"));

        Assert.True(scene.RunUntil(() => scene.Heard(EventNames.EvShowDialog).Count == 2));

        var move = Assert.Single(scene.Heard(EventNames.EvNpcMove));
        Assert.EndsWith("to (12.00, 0.00, 0.00) in 2.00 s", move.Text, StringComparison.Ordinal);
        var dialogs = scene.Heard(EventNames.EvShowDialog);
        Assert.True(dialogs[0].Time < move.Time + 1, "the first turn's dialogue does not wait for the walk");
        // The second turn opens on arrival, so its dialogue comes 2 seconds after the move began,
        // give or take two frames, and not after the first dialogue.
        Assert.InRange(dialogs[1].Time - move.Time, 2, 2 + (2 * LogicScene.Frame));
        Assert.NotNull(scene.LoggedAt("OnNpcMoveOK event at (12.0, 0.0) execute ok!!!"));
    }

    [Fact]
    public void AfterTheLastArrivalOfAScriptItsEndIsLoggedAndNothingElseHappens()
    {
        // The normal end of a walking script is logged at error level, so it has to be expected
        // even though the script finishes well.
        using var expected = ExpectedLog.Error("IsEndTurnEvent EXEC OK!!!");
        using var scene = Map(("0_0", "1:11000_6:2,1"), ("5_0", "6:1,1"));

        Assert.True(scene.RunUntil(() => scene.Simulation.Events.State == SceneScriptState.Finished));
        // The count is taken at the finish and compared again 5 seconds later, so a late reply
        // that restarted the script would show up.
        var events = scene.View.Events.Count;
        scene.RunFor(5);

        Assert.Equal(1, expected.Count);
        Assert.Equal(2, scene.Heard(EventNames.EvNpcMove).Count);
        Assert.Equal(events, scene.View.Events.Count);
    }

    [Fact]
    public void TwoStepsAtOnePositionBothPlayTheEventsOfTheFirst()
    {
        using var end = ExpectedLog.Error("IsEndTurnEvent EXEC OK!!!");
        using var scene = Map(("0_0", "1:11000_4:1,1,1_6:1,1"), ("0_0", "4:1,1,2"));

        scene.RunFor(3);

        Assert.Equal(2, scene.Heard(EventNames.EvShowDialog).Count(e => e.Text == "story 1 page 1 line 1"));
    }

    [Fact]
    public void AStepWithoutAPositionEndsTheScriptWithADataError()
    {
        // The first step is valid and its walk ends normally. The error comes only when the
        // arrival tries to open the second step, whose position is empty.
        using var expected = ExpectedLog.Error("step 2 \"step2\": the step has no position");
        using var scene = Map(("0_0", "1:11000_6:1,1"), ("", "4:1,1,1"));

        scene.RunFor(3);

        Assert.Empty(scene.Heard(EventNames.EvShowDialog));
        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        Assert.Equal(1, expected.Count);
    }

    /// <summary>
    /// Covers a value that is not a number, too many or too few values, a negative number and an
    /// unknown type. Each row gives the end of the error line, which must quote the parameter text
    /// as written in the data.
    /// </summary>
    [Theory]
    [InlineData("7:x", "event LoadScene \"x\"")]
    [InlineData("7:1001,2", "event LoadScene \"1001,2\"")]
    [InlineData("3:1", "event EnterDungeon \"1\"")]
    [InlineData("3:1,x", "event EnterDungeon \"1,x\"")]
    [InlineData("5:x,1", "event MoveCamera \"x,1\"")]
    [InlineData("6:1,fast", "event MoveNpc \"1,fast\"")]
    [InlineData("2:3-x-4", "event SpawnEnemy \"3-x-4\"")]
    [InlineData("4:1,-2,3", "event ShowDialog \"1,-2,3\"")]
    [InlineData("9:1", "event 9 \"1\": the event type 9 has no step")]
    public void AParameterThatDoesNotParseNamesTheEventItsStepAndItsTextAndEndsTheScript(string events, string named)
    {
        using var expected = ExpectedLog.Error("Scene event data error in map 9001, step 1 \"step1\", " + named);
        // The dialogue added after the bad event must stay unseen, which proves that the script
        // stops there and does not skip ahead.
        using var scene = Map(("0_0", events + "_4:1,1,1"));

        scene.RunFor(1);

        Assert.Equal(1, expected.Count);
        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        Assert.Empty(scene.Heard(EventNames.EvShowDialog));
    }

    [Fact]
    public void ATeamIdThatDoesNotParseInADungeonIsADataError()
    {
        using var expected = ExpectedLog.Error("event SpawnEnemy \"201,x\": \"x\" is not a team id");
        // In a dungeon the spawn parameter is a comma-separated list of team ids, unlike the
        // dashed form used on maps. One bad id fails the whole event, so the fight in event 8 is
        // never reached.
        using var scene = new LogicScene(data: data => data.Dungeon(("0_0", "1:11000_2:201,x_8")));

        scene.Simulation.EnterDungeon(901);
        scene.RunFor(2);

        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        Assert.Empty(scene.Heard(EventNames.EvBattleStart));
    }

    [Fact]
    public void AMapMissingFromTheDesignDataStartsNothingWithOneLine()
    {
        using var expected = ExpectedLog.Error("the map 5 is not in the design data");
        using var scene = new LogicScene();

        scene.Simulation.BeginMap(5);
        scene.RunFor(1);

        Assert.Equal(1, expected.Count);
        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        // No battle state machine may be left behind when the map is unknown, and just one event
        // reaches the view.
        Assert.Null(scene.Logic.battleFsm);
        Assert.Single(scene.View.Events);
    }

    [Fact]
    public void AMapWithoutAScriptStartsNothingWithOneLine()
    {
        using var expected = ExpectedLog.Error("the map 9001 has no scene-event script (datas/Events/4444.xml)");
        // The map's eventid names the script file, here datas/Events/4444.xml, which this data
        // does not supply. No frame is run before the checks, so BeginMap itself has to log the
        // error and set the state.
        using var scene = new LogicScene(data: data => data.Write("datas/Maps.xml", "<maps><map id=\"9001\" eventid=\"4444\"/></maps>"));

        scene.Simulation.BeginMap(9001);

        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        Assert.Equal(1, expected.Count);
    }

    [Fact]
    public void ADungeonMissingFromTheDesignDataStartsNothingWithOneLine()
    {
        using var expected = ExpectedLog.Error("the dungeon 77 of chapter 1 is not in the design data");
        // The parameter is the chapter and then the dungeon. The view still reports the entry as
        // OK once; the failure comes when the dungeon is looked up.
        using var scene = Map(("0_0", "1:11000_3:1,77"));

        scene.RunFor(2);

        Assert.Equal(1, expected.Count);
        Assert.Equal(SceneScriptState.Failed, scene.Simulation.Events.State);
        Assert.Single(scene.Heard(EventNames.EvEnterDungeonOK));
    }

    [Fact]
    public void AMemberOfARoleMissingFromTheDesignDataIsLeftOutAndTheBattleGoesOn()
    {
        using var expected = ExpectedLog.Error("a member of role 777, which is not in the design data");
        // Team 7 mixes an unknown role with a known one. Only role 21001 takes the field, so a
        // single enemy death is enough to win.
        using var scene = new LogicScene(data: data => data
            .Teams((7, [Member(777), Member(21001)]))
            .Dungeon(("0_0", "1:11000_2:7_8")));

        scene.Simulation.EnterDungeon(901);
        Assert.True(scene.RunUntil(() => scene.Simulation.Events.State == SceneScriptState.Finished));

        Assert.Equal(1, expected.Count);
        Assert.Equal(1, scene.View.EnemyDeaths);
    }

    [Fact]
    public void AnEmptyDungeonParameterEndsTheMapsScriptAfterTheBattleEndWithoutEnteringADungeon()
    {
        // Event 3 without a parameter only ends the battle. Compare "3:1" above, where a parameter
        // is present but incomplete and counts as a data error.
        using var scene = Map(("0_0", "1:11000_3"));

        scene.RunFor(1);

        Assert.Single(scene.Heard(EventNames.EvBattleEnd));
        Assert.Empty(scene.Heard(EventNames.EvEnterDungeon));
        Assert.Equal(SceneScriptState.Finished, scene.Simulation.Events.State);
    }

    [Fact]
    public void EnteringADungeonEndsTheMapsBattleAndPlaysTheDungeonsScriptTurnBased()
    {
        // The map script spawns a hero but no enemy, shows a line for one second and then enters
        // dungeon 901 of chapter 9.
        using var scene = new LogicScene(data: data => data
            .Map(("0_0", "1:11000_4:1,1,1,1_3:9,901"))
            .Dungeon(("0_0", "1:11000_4:2,1,1")));
        scene.Simulation.BeginMap(9001);

        Assert.True(scene.RunUntil(() => scene.Simulation.Events.State == SceneScriptState.Finished));

        // The order starts at the first death, and NpcGone and ShowDialog are filtered out because
        // only the hand-over matters: the old battle closes before the entry is requested, and the
        // dungeon spawns only after it is confirmed.
        Assert.Equal(
            ["NpcDeath", "BattleEnd", "EnterDungeon", "EnterDungeonOK", "NpcSpawn"],
            scene.View.Events.Select(e => e.Name).SkipWhile(n => n != EventNames.EvNpcDeath).Where(n => n is not ("NpcGone" or "ShowDialog")).Take(5));
        // Index 1 is the dungeon's spawn, as index 0 was the hero of the map.
        Assert.Contains("with hud", scene.Heard(EventNames.EvNpcSpawn)[1].Text, StringComparison.Ordinal);
        Assert.Equal("dungeon 901 of chapter 9", scene.Simulation.Events.ScriptName);
    }

    /// <summary>
    /// Builds a scene whose map 9001 has the given steps and whose team 3 has one member, then
    /// begins the map. The caller owns the scene and must dispose it, and must set up any
    /// ExpectedLog before calling.
    /// </summary>
    private static LogicScene Map(params (string Pos, string Events)[] steps)
    {
        var scene = new LogicScene(data: data => data.Teams((3, [Member(21001)])).Map(steps));
        scene.Simulation.BeginMap(9001);
        return scene;
    }
}
