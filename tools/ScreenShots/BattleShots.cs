using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Game;
using VarnClient.Utility;

namespace Morrowfenwick.Tools.ScreenShots;

/// <summary>
/// Takes the battle screenshots in the real window with the battle's real presentation: a turn-based wave of a dungeon
/// and a free battle of the map, each at the moment a shot is half-way to its target while a damage number is up and
/// three fighters stand apart in view, so that one frame shows what a battle is made of.
/// </summary>
internal sealed class BattleShots(string output)
{
    private const float Frame = 1f / 60f;

    /// <summary>Frames a shot has flown when the picture is taken: half of its 0.2 s flight.</summary>
    private const int HalfFlight = 6;

    /// <summary>The dungeon of fog wisps, whose orbs are the slowest shots to look at.</summary>
    private const uint Dungeon = 102;

    /// <summary>The map whose second battle point has archers among the slimes.</summary>
    private const uint Map = 1001;

    private const int Attempts = 4;

    public void TakeAll()
    {
        Take("battle-turn-based.png", BeginDungeon, "FogMarsh");
        Take("battle-free.png", BeginMap, "FenwickOutskirts");
    }

    private static void BeginDungeon()
    {
        var logic = BaseBehaviour.battleViewMgr!.logicMgr!.logic;
        logic.battleLogicMgr!.EnterDungeon(1, Dungeon, null, logic.eventMgr!.OnEvDungeonEventOK);
    }

    private static void BeginMap() =>
        BaseBehaviour.luaMgr!.CallFunction("Main.EnterScene", Map, new Action(() => LuaHelper.InitBeginPlay(Map)));

    /// <summary>
    /// Plays until the moment comes while <paramref name="background"/> is shown (a map's script goes on into a
    /// dungeon), and saves that frame; a battle that ends without one is played again, a few times at most.
    /// </summary>
    private void Take(string name, Action begin, string background)
    {
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var data = Directory.CreateTempSubdirectory("battle-shots-").FullName;
            try
            {
                var platform = new RaylibPlatform();
                using var stage = BattleStage.Start(platform, data);
                begin();
                var root = stage.Host.Scene.Find("/MainGame/BattleScene")!;
                var firstSeen = new Dictionary<string, int>();
                var frame = 0;
                var shown = false;
                var moment = false;
                stage.RunUntil(
                    () =>
                    {
                        var here = root.FindChild(background) is not null;
                        if (shown && !here)
                        {
                            return true;
                        }

                        shown |= here;
                        moment = here && Moment(root, firstSeen, ++frame);
                        return moment;
                    },
                    60 * 150);
                if (moment || attempt == Attempts)
                {
                    platform.SaveScreenshot(Path.Combine(output, name));
                    Console.WriteLine(moment ? "saved " + name : $"saved {name}, without the moment it waited for");
                    return;
                }
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>No two fighters stand on one another, so each one reads on its own.</summary>
    private static bool Apart(List<System.Numerics.Vector3> fighters)
    {
        for (var i = 0; i < fighters.Count; i++)
        {
            for (var j = i + 1; j < fighters.Count; j++)
            {
                if (Math.Abs(fighters[i].X - fighters[j].X) < 1.2f && Math.Abs(fighters[i].Y - fighters[j].Y) < 1f)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A shot half-way, a damage number up and at least three fighters in the camera's view, apart.</summary>
    private static bool Moment(SceneObject root, Dictionary<string, int> firstSeen, int frame)
    {
        var flying = false;
        var number = false;
        var fighters = new List<System.Numerics.Vector3>();
        var camera = Engine.Rendering.Camera.Main!.Owner.Position.X;
        foreach (var child in root.Children)
        {
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            if (child.Name.StartsWith("Bullet_", StringComparison.Ordinal))
            {
                if (!firstSeen.TryGetValue(child.Name, out var since))
                {
                    since = frame;
                    firstSeen[child.Name] = since;
                }

                flying |= frame - since == HalfFlight;
            }

            number |= child.GetComponent<VarnClient.HUD.FloatingText>() is not null;
            if (child.Name.StartsWith("user_", StringComparison.Ordinal) && Math.Abs(child.Position.X - camera) < 6.5f)
            {
                fighters.Add(child.Position);
            }
        }

        return flying && number && fighters.Count >= 3 && Apart(fighters);
    }
}
