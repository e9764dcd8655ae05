using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Game;
using VarnClient.Logic.Event;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>A dungeon played by the battle's real presentation in the game started from its packaged content, headless.</summary>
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
                    seen.Add(child.Name.Split('_')[0]);
                    if (child.Name.StartsWith("Bullet_") || child.Name.StartsWith("Effect_"))
                    {
                        foreach (var n in child.Children)
                        {
                            var r = n.GetComponent<Morrowfenwick.Engine.Rendering.SpriteRenderer>();
                            var c = n.GetComponent<Morrowfenwick.Engine.Clips.ClipRenderer>();
                            Console.WriteLine($"DBG {child.Name} at {child.Position} active {child.ActiveInHierarchy} child {n.Name} scale {n.LossyScale} sprite {r?.Sprite?.Name} {r?.SortingLayer} {r?.SortingOrder} {r?.Color} clip {c?.Clip?.Name} {c?.SortingLayer} {c?.Color} en {r?.Enabled}");
                        }
                    }
                }

                return events.State is SceneScriptState.Finished or SceneScriptState.Failed;
            },
            60 * 600);

        Assert.Equal(SceneScriptState.Finished, events.State);
        Assert.Contains("Bullet", seen);
        Assert.Contains("Effect", seen);
        Assert.Contains("FloatingText", seen);
    }
}
