/*
 * Plays dungeon 103 from start to finish by calling the battle logic directly, without the hub or
 * the script functions. While the stage runs, the wait's condition also notes which kinds of
 * object appear under the battle scene, and the checks afterwards read from that set. Many of
 * these objects are gone by the end, so a look at the final scene would miss them.
 */
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Game;
using VarnClient.Logic.Event;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>A dungeon played to its end by the battle's real presentation in the game started from its packaged content, headless.</summary>
public sealed class PresentedBattleTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("presented-battle-").FullName;
    private readonly BattleStage _stage;

    public PresentedBattleTests() => _stage = BattleStage.Start(new HeadlessPlatform(), _dataDir);

    public void Dispose()
    {
        _stage.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void ADungeonOfArchersShowsBulletsEffectsAndDamageNumbersOnItsWayToTheEnd()
    {
        var logic = BaseBehaviour.battleViewMgr!.logicMgr!.logic;
        var events = logic.eventMgr!;
        var root = _stage.Host.Scene.Find("/MainGame/BattleScene")!;
        var seen = new HashSet<string>();
        logic.battleLogicMgr!.EnterDungeon(1, 103, null, events.OnEvDungeonEventOK);

        _stage.RunUntil(
            () =>
            {
                foreach (var child in root.Children)
                {
                    // Keeps the part before the first underscore: "Bullet_7" would count as
                    // "Bullet", while "BellTower" stays whole.
                    seen.Add(child.Name.Split('_')[0]);
                }

                // Stopping on Failed as well spares a lost battle the full 36000 frames.
                return events.State is SceneScriptState.Finished or SceneScriptState.Failed;
            },
            60 * 600);

        Assert.Equal(SceneScriptState.Finished, events.State);
        Assert.Contains("BellTower", seen);
        Assert.Contains("Bullet", seen);
        Assert.Contains("Effect", seen);
        Assert.Contains("FloatingText", seen);
    }
}
