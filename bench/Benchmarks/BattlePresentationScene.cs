/*
 * Holds a packaged game at a constant battle load so that frame after frame can be measured. The
 * constructor does the waiting: it enters the dungeon through a Lua call, has Spawn place the
 * combatants over the messenger, and runs the stage until the pools it needs exist. Step then tops
 * up bullets and effects and advances the engine by one frame. Spawn fills _places, from which
 * Step takes its start and target points, and _shots varies the ids and places from one creation
 * to the next.
 */
using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Game;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Manager;
using VarnClient.View;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A battle of 20 combatants, each with its head-up display and its clip playing, with 10 bullets in flight and 10
/// effects playing at all times, over a dungeon's background: the game started from its packaged content, the battle's
/// real presentation playing what the bus tells it. One per process.
/// </summary>
public sealed class BattlePresentationScene : IDisposable
{
    public const int Combatants = 20;
    public const int Bullets = 10;
    public const int Effects = 10;
    public const float Frame = 1f / 60f;

    private const long FirstNpc = 1_000;
    /// <summary>
    /// Combatants take ids 1,000 to 1,019, spawn events 1,000,000 to 1,000,019 and show events the
    /// twenty after those, so the ranges stay apart. OnSpawned counts only ids from this value up.
    /// </summary>
    private const long FirstEvent = 1_000_000;
    private static readonly uint[] EnemyRoles = [21001, 21002, 21003, 21004, 29001];

    private readonly string _dataDir = Directory.CreateTempSubdirectory("bench-presentation-").FullName;
    private readonly BattleStage _stage;
    private readonly uint[] _bulletIds;
    private readonly uint[] _effectIds;
    /// <summary>
    /// Heroes stand at indices 0 to 9 and enemies at 10 to 19; Step relies on this split to fire
    /// from one side at the other.
    /// </summary>
    private readonly Vector3[] _places = new Vector3[Combatants];
    /// <summary>
    /// Counts bullets and effects together and moves on only when a creation succeeds.
    /// </summary>
    private int _shots;

    public BattlePresentationScene(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Log.Enabled = false;
        _stage = BattleStage.Start(platform, _dataDir, ApplicationFolder());
        platform.SetTargetFrameRate(0);
        // Waiting for the display's refresh would otherwise count as part of a measured frame.
        platform.SetVerticalSync(false);
        var entered = false;
        BaseBehaviour.luaMgr!.CallFunction("Main.EnterDungeon", 1u, 103u, new Action(() => entered = true));
        Require(_stage.RunUntil(() => entered, 600), "the dungeon's background");

        var config = BaseBehaviour.configMgr;
        // Step takes remainders by the lengths of both id lists, so each needs at least one entry.
        _bulletIds = [.. config.GetBulletList().Keys.Select(key => uint.Parse(key, CultureInfo.InvariantCulture))];
        _effectIds = [.. config.GetEffectList().Keys.Select(key => uint.Parse(key, CultureInfo.InvariantCulture))];
        Spawn();
        var pools = ManagementCenter.GetManager<ObjectManager>()!;
        Require(
            _stage.RunUntil(() => _bulletIds.Concat(_effectIds).All(id => pools.GetPool(Visual(config, id)) is not null), 600),
            "the pools of the bullets' and effects' pictures");
        // Step gives up quietly when a creation returns null, so the counts are checked once here,
        // after one engine frame, and a short battle fails before it is measured.
        Step();
        Require(Live(PoolNames.BULLET) == Bullets && Live(PoolNames.EFFECT) == Effects, "ten bullets and ten effects");
    }

    /// <summary>One frame: the shots and effects that ended are replaced, then the engine steps and draws.</summary>
    public void Step()
    {
        var bullets = ManagementCenter.GetManager<BulletManager>()!;
        var effects = ManagementCenter.GetManager<EffectManager>()!;
        while (Live(PoolNames.BULLET) < Bullets)
        {
            // With _shots at 4 the bullet flies from place 4 to place 10 + 12 % 10 = 12. As 3 and
            // 10 share no factor, ten shots in a row have ten different targets.
            var from = _places[_shots % (Combatants / 2)];
            var to = _places[(Combatants / 2) + (_shots * 3 % (Combatants / 2))];
            if (bullets.Create(_bulletIds[_shots % _bulletIds.Length], from, to + new Vector3(0f, 0.5f, 0f), 0.6f) is null)
            {
                // The live count would not grow after a failed creation and the loop might not
                // end; leaving it lets the next frame try again.
                break;
            }

            _shots++;
        }

        while (Live(PoolNames.EFFECT) < Effects)
        {
            // A step of 7 over 20 places visits all of them in twenty counts: _shots at 10 gives
            // place 10, at 11 place 17.
            var at = _places[_shots * 7 % Combatants];
            if (effects.Create(_effectIds[_shots % _effectIds.Length], at, bPlaySound: false) is null)
            {
                break;
            }

            _shots++;
        }

        _stage.Host.Step(Frame);
    }

    public void Dispose()
    {
        // The stage works in the data folder, so it is stopped before the folder is deleted.
        _stage.Dispose();
        Directory.Delete(_dataDir, recursive: true);
        Log.Enabled = true;
    }

    /// <summary>The folder that holds Packaged/: the benchmark's own output, above the folder a run is started in.</summary>
    private static string ApplicationFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            // A packaged folder without Builtin inside is passed over and the walk goes on
            // upwards; the root has no parent, which ends the loop.
            if (Directory.Exists(Path.Combine(folder.FullName, GamePaths.PackagedFolder, "Builtin")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Packaged/ folder lies at or above the benchmark: build bench/Benchmarks first.");
    }

    private static void Require(bool reached, string what)
    {
        if (!reached)
        {
            throw new InvalidOperationException($"The benchmark's battle did not get {what}.");
        }
    }

    /// <summary>
    /// Looks in the bullet table first, so an id found in both tables gives the bullet's name; an
    /// id without a name in either stands for itself.
    /// </summary>
    private static string Visual(ConfigManager config, uint id)
    {
        var key = id.ToString(CultureInfo.InvariantCulture);
        return config.GetBulletData(key)?.name ?? config.GetEffectData(key)?.name ?? key;
    }

    /// <summary>
    /// Whatever is not on the pool's stack counts as in use: a size of 16 with 6 parked gives 10.
    /// The pool must exist already.
    /// </summary>
    private static int Live(string pool)
    {
        var objects = ManagementCenter.GetManager<ObjectManager>()!.GetPool(pool)!;
        return objects.maxSize - objects.availableObjStack.Count;
    }

    /// <summary>Ten heroes on the left facing right, ten enemies on the right facing left, in two staggered blocks.</summary>
    private void Spawn()
    {
        var spawned = 0;
        void OnSpawned(long eventId) => spawned += eventId >= FirstEvent ? 1 : 0;
        // The listener is in place before the first broadcast, so a reply raised during the
        // broadcast itself is counted too.
        Messenger.AddListener<long>(EventNames.EvNpcSpawnOK, OnSpawned);
        for (var i = 0; i < Combatants; i++)
        {
            var hero = i < Combatants / 2;
            var slot = i % (Combatants / 2);
            var column = slot % 5;
            var row = slot / 5;
            // Slot 7 is column 2 of row 1: 1.2 + 2.3 + 0.5 = 4.0, so the hero stands at x = -4 and
            // its enemy at x = 4, both at y = -0.7.
            var x = (1.2f + (column * 1.15f) + (row * 0.5f)) * (hero ? -1f : 1f);
            _places[i] = new Vector3(x, 0.6f - (row * 1.3f), 0f);
            var npc = new NPCData(FirstNpc + i, hero ? 11000u : EnemyRoles[slot % EnemyRoles.Length], hero ? NpcType.Hero : NpcType.Enemy)
            {
                position = _places[i],
                faceDir = hero ? FaceDir.Right : FaceDir.Left,
            };
            Messenger.Broadcast(EventNames.EvNpcSpawn, new GameEventData(FirstEvent + i, GameEventType.NpcSpawn, new NpcSpawnEvent { isShowHUD = true, npcData = npc }));
        }

        Require(_stage.RunUntil(() => spawned == Combatants, 600), "its combatants");
        Messenger.RemoveListener<long>(EventNames.EvNpcSpawnOK, OnSpawned);
        // Show and facing messages name a combatant by its id, so they go out only after all
        // twenty spawns are confirmed.
        for (var i = 0; i < Combatants; i++)
        {
            Messenger.Broadcast(EventNames.EvNpcShow, new GameEventData(FirstEvent + Combatants + i, GameEventType.NpcShow, new NpcShowEvent { npcid = FirstNpc + i, showTime = 0f }));
            Messenger.Broadcast(EventNames.EvNpcFaceDir, FirstNpc + i, i < Combatants / 2 ? FaceDir.Right : FaceDir.Left);
        }
    }
}
