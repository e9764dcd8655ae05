using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using VarnClient.Component;
using VarnClient.Define;
using VarnClient.HUD;
using VarnClient.Logic;
using VarnClient.Manager;
using VarnClient.Tests.Data;
using VarnClient.Utility;
using VarnClient.View;

namespace VarnClient.Tests.View;

/// <summary>
/// A running client over the shipped content as the builder lays it out (bundles with the drawn characters, the
/// shipped design data), with a main camera, "/MainGame/BattleScene", the object pools, the Lua host running a test's
/// Main script and the battle's presentation initialised: the real logic and the real views, stepped with a fixed
/// frame time. Every reply the view broadcasts is counted by its event id.
/// </summary>
internal sealed class BattleViewScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>A script that does for the battle what the game's scripts would, and notes what it was asked.</summary>
    public const string StandInScript = """
        Main = { calls = {} }
        local function note(text) table.insert(Main.calls, text) end
        function Main.EnterScene(mapid, continuation) note('EnterScene ' .. mapid) continuation() end
        function Main.EnterDungeon(chapterid, dungeonid, done) note('EnterDungeon ' .. chapterid .. ' ' .. dungeonid) done() end
        function Main.LeaveDungeon(done) note('LeaveDungeon') done() end
        function Main.MoveCamera(pos, time) note('MoveCamera') end
        function Main.AddMsgItem(storyid, pageid, dlgid) note('AddMsgItem ' .. storyid .. ' ' .. pageid .. ' ' .. dlgid) end
        function Main.AddHudObject(role)
          note('AddHudObject ' .. role.Name)
          if HudPrefab == nil then return nil end
          local hud = HudPrefab:Instantiate()
          hud.Name = 'hud_' .. role.Name
          return hud
        end
        function Main.RemoveHudObject(name) note('RemoveHudObject ' .. name) end
        function Main.GetFloatingTextPrefab() return FloatingPrefab end
        """;


    /// <summary>Each request of the logic with the reply that answers it.</summary>
    public static readonly (string Request, string Reply)[] Requests =
    [
        (EventNames.EvNpcSpawn, EventNames.EvNpcSpawnOK),
        (EventNames.EvNpcShow, EventNames.EvNpcShowOK),
        (EventNames.EvNpcMove, EventNames.EvNpcMoveOK),
        (EventNames.EvNpcSkillAttack, EventNames.EvNpcSkillAttackOK),
        (EventNames.EvEnterDungeon, EventNames.EvEnterDungeonOK),
    ];

    private readonly string _writable = Directory.CreateTempSubdirectory("varn-battle-data-").FullName;
    private readonly ClientScene _client;
    private readonly DataFolder _data;
    private readonly Dictionary<string, Dictionary<long, int>> _replies = [];
    private readonly Dictionary<string, List<long>> _requests = [];
    private long _eventId = 1_000_000;
    private bool _disposed;

    /// <param name="content">The packaged content to run on.</param>
    /// <param name="script">The Main script; <see cref="StandInScript"/> by default.</param>
    /// <param name="data">Changes to the shipped design data, made before it is read.</param>
    public BattleViewScene(BattleContent content, string? script = null, Action<DataFolder>? data = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        // A writable folder of its own: the scripts and data of one test must not be found by the next on the shared content.
        _client = new ClientScene(folder: content.Root, writableFolder: _writable, start: ClientStart.LoginScreen with { MainScript = script ?? StandInScript });
        RegisterComponents(_client.Host.Components);
        _client.AddEntry();
        _data = DataFolder.WithShippedData();
        data?.Invoke(_data);
        BaseBehaviour.configMgr.Initialize();

        var camera = Host.Scene.Create("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        var mainGame = Host.Scene.Create("MainGame");
        BattleScene = Host.Scene.Create("BattleScene", mainGame);

        PublishPrefab("HudPrefab", "Prefabs/UI/HudObject", "HudObject");
        PublishPrefab("FloatingPrefab", "Prefabs/UI/FloatingText", "FloatingText");

        BaseBehaviour.GetManager<BulletManager>()!.Initialize();
        BaseBehaviour.GetManager<EffectManager>()!.Initialize();
        string[] pools =
        [
            PoolNames.NPC, PoolNames.BULLET, PoolNames.EFFECT,
            .. BaseBehaviour.configMgr.GetBulletList().Keys, .. BaseBehaviour.configMgr.GetEffectList().Keys,
        ];
        Assert.True(RunUntil(() => pools.All(pool => Objects.GetPool(pool) is not null), 5), "The pools did not all arrive.");
        Npcs.Initialize();
        Presentation.Initialize();
        foreach (var (request, reply) in Requests)
        {
            var ids = _requests[request] = [];
            Messenger.AddListener<GameEventData>(request, gameEvent => ids.Add(gameEvent.eventId));
            var counts = _replies[reply] = [];
            Messenger.AddListener<long>(reply, id => counts[id] = counts.GetValueOrDefault(id) + 1);
        }
    }

    public EngineHost Host => _client.Host;

    public SceneObject BattleScene { get; }

    public static LuaManager Lua => BaseBehaviour.luaMgr!;

    public static ObjectManager Objects => BaseBehaviour.GetManager<ObjectManager>()!;

    public static NPCManager Npcs => BaseBehaviour.GetManager<NPCManager>()!;

    public static BattleViewManager Presentation => BaseBehaviour.battleViewMgr!;

    /// <summary>What the script was asked, in order.</summary>
    public List<string> ScriptCalls
    {
        get
        {
            var results = Lua.lua!.DoString("return table.concat(Main.calls, '\\n')", "@calls.lua");
            var text = (string)results[0]!;
            return text.Length == 0 ? [] : [.. text.Split('\n')];
        }
    }

    /// <summary>The event ids of the requests heard named <paramref name="request"/>, in order.</summary>
    public IReadOnlyList<long> Heard(string request) => _requests[request];

    /// <summary>How often each event id was answered with <paramref name="reply"/>.</summary>
    public IReadOnlyDictionary<long, int> RepliesTo(string reply) => _replies[reply];

    public RoleView? View(long npcid) => Npcs.GetNpc(npcid) as RoleView;

    /// <summary>Sends a request as the logic would, under an event id of the test's own; returns that id.</summary>
    public long Send(string request, GameEventBase payload)
    {
        var id = ++_eventId;
        Messenger.Broadcast(request, new GameEventData(id, GameEventType.BattleEvent, payload));
        return id;
    }

    /// <summary>Spawns a combatant of a role and shows it at once, as the logic would; fails the test unless both are answered.</summary>
    public RoleView Spawn(long npcid, uint roleid = 11000, NpcType side = NpcType.Hero, float x = 0f, bool hud = true)
    {
        var npc = new NPCData(npcid, roleid, side) { position = new System.Numerics.Vector3(x, 0f, 0f) };
        var spawn = Send(EventNames.EvNpcSpawn, new NpcSpawnEvent { isShowHUD = hud, npcData = npc });
        Assert.True(RunUntil(() => RepliesTo(EventNames.EvNpcSpawnOK).ContainsKey(spawn), 5), $"npc {npcid} was not spawned.");
        Send(EventNames.EvNpcShow, new NpcShowEvent { npcid = npcid, showTime = 0f });
        return View(npcid)!;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds, for at most <paramref name="seconds"/> of game time; the work of other threads arrives before each frame.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 120) => Host.RunUntil(condition, (int)Math.Ceiling(seconds / Frame), Frame);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _client.Dispose();
        _data.Dispose();
        Directory.Delete(_writable, recursive: true);
    }

    private static void RegisterComponents(ComponentRegistry registry) => registry
        .Register<CSwf>()
        .Register<CAnimActor>()
        .Register<CMultiProgressBar>()
        .Register<CUIParticle>()
        .Register<CParticleScale>()
        .Register<HUDObject>()
        .Register<FloatingText>()
        .Register<ViewObject>();

    /// <summary>Loads a shipped template and gives the scripts a copy of it under a global name.</summary>
    private void PublishPrefab(string global, string bundle, string asset)
    {
        ObjectTemplate? template = null;
        BaseBehaviour.GetManager<ResourceManager>()!.LoadAssetAsync<ObjectTemplate>(bundle, [asset], objects => template = objects[0] as ObjectTemplate);
        Assert.True(RunUntil(() => template is not null, 5), $"The template {bundle} did not arrive.");
        var prefab = template!.Instantiate(Host.Scene);
        prefab.SetActive(false);
        prefab.KeepAlive = true;
        var lua = Lua.lua!;
        lua.DoString("function SetTestGlobal(name, value) _G[name] = value end", "@fixture.lua");
        lua.CallFunction("SetTestGlobal", global, prefab);
    }
}
