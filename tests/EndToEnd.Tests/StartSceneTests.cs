/*
 * Runs the whole game in this process on a headless platform and looks at the scene, the last
 * drawn frame and the log. Start builds a host from parsed options and a temporary data folder; a
 * test then advances it with Step, RunFrames or RunUntil, since nothing moves between those calls.
 * The game keeps static state such as ClientSession.Current and EngineHost.Current, so a host has
 * to be disposed before another is started. The packaged start scene is also read once without a
 * host, to check what the file itself says.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Game;

namespace Morrowfenwick.EndToEnd.Tests;

public sealed class StartSceneTests : IDisposable
{
    /// <summary>
    /// The order matters: the registered names are filtered from this list and joined, and the
    /// restart test compares that text with the whole list joined the same way. One manager missing
    /// is enough to change it.
    /// </summary>
    private static readonly string[] Managers =
    [
        "SoundManager", "NetworkManager", "ResourceManager", "ObjectManager", "HandlerManager", "ExtractManager",
        "LuaManager", "UpdateManager", "ShaderManager", "FontManager", "UWRMgr",
    ];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own folder and
    /// finds no saved data from another.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("game-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void TheStartSceneHoldsTheAnchorsLaterStepsRelyOn()
    {
        using var host = Start(out _);

        var canvas = host.Scene.Find("/MainGame/UICanvas");
        Assert.NotNull(canvas);
        Assert.Equal("UICanvas", canvas.Tag);
        Assert.NotNull(canvas.GetComponent<Canvas>());
        // The lookup by path and the lookup by tag must lead to the same object, because code may
        // use either.
        Assert.Same(canvas, host.Scene.FindWithTag("UICanvas"));
        Assert.NotNull(host.Scene.Find("/MainGame/BattleScene"));
        Assert.NotNull(host.Scene.FindWithTag("GameManager")!.GetComponent<global::Main>());
        Assert.Equal(VarnClient.Define.AppState.IsPlaying, AppConst.AppState);
        // The main camera is checked after one frame has run, not straight after the start.
        host.Step(1f / 60f);
        Assert.NotNull(Camera.Main);
    }

    [Fact]
    public void TheTitleAndTheChineseLineFadeInOverTheBackdrop()
    {
        using var host = Start(out var platform);
        // 90 frames at 1/60 s are 1.5 s of game time, by which the fade must have brought the
        // alpha above 0.99.
        host.RunFrames(90, 1f / 60f);

        var texts = platform.LastFrame.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Contains(texts, c => c.Text == "Morrowfenwick" && c.Tint.A > 0.99f);
        Assert.Contains(texts, c => c.Text!.Contains("芬威克", StringComparison.Ordinal) && c.Tint.A > 0.99f);
        // Draw commands are listed in drawing order, so the backdrop has to come first to lie
        // beneath the text.
        var backdrop = platform.LastFrame.First();
        Assert.Equal(DrawKind.Quad, backdrop.Kind);
        Assert.Equal(new System.Numerics.Vector2(1280f, 720f), backdrop.Size);
    }

    [Fact]
    public void TheTitleBannerIsADrawnPanelSkinSlicedInNineWithLanternsThatFlicker()
    {
        using var host = Start(out var platform);
        var banner = host.Scene.Find("/MainGame/UICanvas/Banner")!;
        var lantern = banner.Find("LanternLeft")!.GetComponent<ClipPlayer>()!;
        // A set keeps each frame index once, however long it is shown, so the later comparison
        // asks only that all three frames appeared within 1.5 s.
        var frames = new HashSet<int>();
        for (var i = 0; i < 90; i++)
        {
            host.Step(1f / 60f);
            frames.Add(lantern.FrameIndex);
        }

        var skin = banner.GetComponent<UiImage>()!.Sprite!;
        Assert.Equal("Panel", skin.Name);
        Assert.False(skin.Border.IsEmpty);
        Assert.Equal(3, lantern.Clip!.Sprites.Count);
        Assert.Equal([0, 1, 2], frames.Order());
        // A sliced sprite is drawn as nine pieces; the two further draws come from the same
        // texture. Counting by texture therefore covers the skin and what shares its sheet.
        Assert.Equal(9 + 2, platform.LastFrame.Count(c => c.Texture == skin.Texture && c.Tint.A > 0.99f));
        Assert.Contains(platform.LastFrame, c => c.Text == "第一章 · 晨雾" && c.Tint.A > 0.99f);
    }

    [Fact]
    public void TheGameStartsAgainInTheSameProcessAfterQuittingAndReachesTheSameStateWithNoError()
    {
        var first = StartAndQuit();
        // The first host is already disposed here, so these statics must be empty before the
        // second start; anything left over would leak into it.
        Assert.Null(ClientSession.Current);
        Assert.Null(EngineHost.Current);
        var second = StartAndQuit();

        Assert.Equal(first, second);
        Assert.StartsWith("IsPlaying | " + string.Join(",", Managers) + " | True", first, StringComparison.Ordinal);
        Assert.Contains("Morrowfenwick", first, StringComparison.Ordinal);
    }

    /// <summary>Starts the game, runs its start-up to the login screen, plays a second of that, quits as a player does; what it showed and held by then.</summary>
    private string StartAndQuit()
    {
        // The host is disposed when the method returns, after the quit request, so the caller can
        // start another at once.
        using var host = Start(out var platform);
        // Start-up takes many frames, so the wait is on its results: the manager is initialised
        // and the loading panel is gone. The limit of 3000 frames is 50 s of game time, and
        // running into it fails the assertion.
        Assert.True(host.RunUntil(() => BaseBehaviour.gameMgr is { inited: true } && host.Scene.Find("/MainGame/UICanvas/LoadingPanel") is null, 3000, 1f / 60f));
        host.RunFrames(60, 1f / 60f);
        var registered = Managers.Where(name => BaseBehaviour.GetManager(name) is not null);
        var texts = platform.LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text);
        // The state is captured before quitting, while the managers and the last frame still
        // exist. The number of draws is part of it, so a second start that draws something extra
        // shows up as a difference.
        var state = $"{AppConst.AppState} | {string.Join(",", registered)} | {BaseBehaviour.GetExtManager("TimerManager") is not null}"
            + $" | {platform.LastFrame.Count} draws | {string.Join(",", texts)}";
        host.RequestQuit();
        return state;
    }

    [Fact]
    public void TheShippedScriptsHearFocusChangesOnlyFromTheLoginScreenOnAndTheQuitTwice()
    {
        var sink = new Engine.Diagnostics.MemoryLogSink();
        Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            using var host = Start(out var platform);
            // The log is read again at each call, so the same helper serves for "nothing yet" and
            // for the full list at the end.
            List<string> Heard() => [.. sink.Entries.Select(e => e.Message).Where(m => m.StartsWith("Main.OnApplication", StringComparison.Ordinal))];
            void Focus(bool focus)
            {
                // Input is only queued here; the step that follows lets the game see the change.
                // Without it, two focus changes in a row would not each get a frame.
                platform.QueueInput(input => input.HasFocus = focus);
                host.Step(1f / 60f);
            }

            // Focus is lost and regained before start-up is through, and the empty list below
            // proves that neither change reached the scripts.
            Focus(false);
            Focus(true);
            Assert.False(BaseBehaviour.gameMgr!.inited);
            Assert.True(host.RunUntil(() => BaseBehaviour.gameMgr.inited, 3000, 1f / 60f));
            Assert.NotNull(host.Scene.Find("/MainGame/UICanvas/LoginPanel"));
            Assert.Empty(Heard());

            Focus(false);
            Focus(true);
            host.RequestQuit();

            // Losing focus gives the first Quit line, regaining it gives the Login line, and the
            // one quit request gives the last two Quit lines.
            Assert.Equal(["Main.OnApplicationQuit 1", "Main.OnApplicationLogin 1", "Main.OnApplicationQuit 1", "Main.OnApplicationQuit 1"], Heard());
        }
        finally
        {
            // The sink list is static, so a sink left behind would go on collecting messages from
            // later tests.
            Engine.Diagnostics.Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void TheStartSceneKeepsTheDebugCanvasHidden()
    {
        // The reader resolves component names through this registry, so engine types and the
        // game's own types both have to be in it before the scene is read.
        var registry = Engine.Templates.ComponentRegistry.CreateWithEngineTypes();
        GameComponents.Register(registry);
        var file = Path.Combine(AppContext.BaseDirectory, "Packaged", "Builtin", "Scenes", "Start.scene.json");

        var scene = new Engine.Templates.TemplateReader(registry).ReadScene(File.ReadAllText(file), "Start", file);

        // Single throws when there is no match or more than one, so the test also fails if the
        // canvas is renamed or doubled.
        var debugCanvas = scene.Roots.Single(r => r.Name == "MainGame").Children.Single(c => c.Name == "DebugCanvas");
        Assert.False(debugCanvas.Active);
        Assert.Contains(debugCanvas.Components, c => c.Type == typeof(Canvas));
    }

    [Fact]
    public void TheDebugSwitchShowsTheDebugCanvasAndThePathFinderDrawsItsSearchOnIt()
    {
        using var host = Start(out var platform, ["--debug-canvas"]);
        // The smallest map that has a path: two neighbouring ground tiles, and an NPC map left
        // empty so that nothing stands in the way.
        var ground = host.Scene.Create("Ground").AddComponent<Engine.Tiles.TileMap>();
        ground.SetTile(new Engine.Tiles.Cell(0, 0), new Engine.Tiles.Tile("Ground"));
        ground.SetTile(new Engine.Tiles.Cell(1, 0), new Engine.Tiles.Tile("Ground"));
        var npcs = host.Scene.Create("Npcs").AddComponent<Engine.Tiles.TileMap>();
        var ctrl = new VarnClient.PathFinding.AStarCtrl { groundTilemap = ground, npcTilemap = npcs };
        ctrl.Initialize();
        // The search logs this text as an error in the normal course of a run, so it is declared
        // as expected before the search starts.
        using var logged = ExpectedLog.Error("from:(0, 0, 0) to:(1, 0, 0)");

        ctrl.RunAlgorithm(new Engine.Tiles.Cell(0, 0), new Engine.Tiles.Cell(1, 0));
        host.RunFrames(2, 1f / 60f);

        Assert.True(host.Scene.Find("/MainGame/DebugCanvas")!.ActiveInHierarchy);
        Assert.Equal(2, ctrl.aStarDebugger!.Owner.Children.Count);
        Assert.Contains(platform.LastFrame, c => c.Text == "start");
        Assert.Contains(platform.LastFrame, c => c.Text == "goal");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The platform comes back separately
    /// because tests read the drawn frames and queue input on it; extra flags follow the standard
    /// ones, and null means none.
    /// </summary>
    private Engine.EngineHost Start(out HeadlessPlatform platform, string[]? flags = null)
    {
        var options = GameOptions.Parse(["--headless", "--data-dir", _dataDir, .. flags ?? []]);
        platform = new HeadlessPlatform();
        return new GameRunner(options, GamePaths.For(options)).Start(platform);
    }
}
