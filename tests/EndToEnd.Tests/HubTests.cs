using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Game;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.Event;
using VarnClient.Utility;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>
/// The hub of the shipped scripts, in the game started from its packaged content and signed in: what it shows from the
/// stored preferences and the design data, the battles its buttons begin, its return after a dungeon, the video's offer.
/// </summary>
public sealed class HubTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("hub-").FullName;
    private readonly EngineHost _host;

    public HubTests()
    {
        var options = GameOptions.Parse(["--data-dir", _dataDir]);
        _host = new GameRunner(options, GamePaths.For(options)).Start(new HeadlessPlatform());
        Assert.True(_host.RunUntil(() => BaseBehaviour.gameMgr is { inited: true }, BattleStage.MaxStartFrames, Frame));
        _host.Preferences.SetString("name", "旅人4821");
    }

    private SceneObject? Hub => _host.Scene.Find("/MainGame/UICanvas/Hub");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Theory]
    [InlineData(null, "金币 0")]
    [InlineData(1250, "金币 1250")]
    public void AfterSignInTheHubShowsTheStoredNameAndGoldAndTheChaptersDungeons(int? gold, string goldText)
    {
        if (gold is { } stored)
        {
            Util.SetInt("Gold", stored);
        }

        Util.SetInt("DungeonStars_102", 2);
        SignIn();

        var hub = Hub!;
        Assert.Equal("旅人4821", Text(hub, "topBar/playerName"));
        Assert.Equal(goldText, Text(hub, "topBar/gold"));
        Assert.False(hub.Find("topBar/btnSettings")!.ActiveSelf);
        var rows = hub.Find("dungeonPanel/dungeons")!.GetComponent<UiList>()!;
        Assert.Equal(
            [("废弃磨坊", "☆☆☆"), ("雾沼", "★★☆"), ("钟楼", "☆☆☆")],
            Enumerable.Range(0, rows.NumItems).Select(i => (Text(rows.GetItemAt(i)!, "name"), Text(rows.GetItemAt(i)!, "stars"))));
        Assert.Null(_host.Scene.Find("/MainGame/UICanvas/Title") is { ActiveSelf: true } title ? title : null);
    }

    [Fact]
    public void TheOutskirtsButtonBeginsMap1001OnTheBattleLevelAndTheHubGoes()
    {
        SignIn();
        uint? begun = null;
        var spawns = 0;
        Callback<uint> began = mapid => begun = mapid;
        Callback<GameEventData> spawned = _ => spawns++;
        Messenger.AddListener(EventNames.EvBeginPlay, began);
        Messenger.AddListener(EventNames.EvNpcSpawn, spawned);
        try
        {
            Button(Hub!, "btnMap").Click();
            Assert.True(_host.RunUntil(() => spawns > 0, 600, Frame));
        }
        finally
        {
            Messenger.RemoveListener(EventNames.EvBeginPlay, began);
            Messenger.RemoveListener(EventNames.EvNpcSpawn, spawned);
        }

        Assert.Equal(1001u, begun);
        Assert.Equal("Battle", _host.Scenes.ActiveScene);
        Assert.False(Hub is { ActiveInHierarchy: true });
        Assert.Contains(_host.Scene.Find("/MainGame/BattleScene")!.Children, child => child.Name == "FenwickOutskirts");
    }

    [Fact]
    public void ADungeonsRowPlaysItsEntranceToTheEndAndTheHubComesBackWithItsStarsAndGold()
    {
        SignIn();
        var rows = Hub!.Find("dungeonPanel/dungeons")!.GetComponent<UiList>()!;
        Button(rows.GetItemAt(0)!, "btnEnter").Click();
        Assert.True(_host.RunUntil(() => Hub is null, 300, Frame));
        var events = BaseBehaviour.battleViewMgr!.logicMgr!.logic.eventMgr!;

        Assert.True(_host.RunUntil(() => events.State is SceneScriptState.Finished or SceneScriptState.Failed, 60 * 600, Frame));

        Assert.Equal(SceneScriptState.Finished, events.State);
        Assert.Equal(3, Util.GetInt("DungeonStars_101"));
        Assert.Equal(300, Util.GetInt("Gold"));
        var hub = Hub!;
        Assert.True(hub.ActiveInHierarchy);
        Assert.Equal("★★★", Text(hub.Find("dungeonPanel/dungeons")!.GetComponent<UiList>()!.GetItemAt(0)!, "stars"));
        Assert.Equal("金币 300", Text(hub, "topBar/gold"));
        var battlefield = _host.Scene.Find("/MainGame/BattleScene")!;
        Assert.True(_host.RunUntil(() => battlefield.Children.Count == 1, 300, Frame));
        Assert.Equal("FenwickOutskirts", battlefield.Children.Single().Name);
        Assert.Empty(BaseBehaviour.battleViewMgr!.logicMgr!.logic.npcDataMgr!.GetNpcDatas(NpcType.Hero));
    }

    [Fact]
    public void ADungeonEnteredByAnotherHidesTheHubAndItsLossBringsTheHubBackWithoutStars()
    {
        SignIn();
        var answers = 0;

        Util.CallLuaMethod("EnterDungeon", 1u, 102u, new Action(() => answers++));
        Assert.True(_host.RunUntil(() => answers == 1, 300, Frame));
        Assert.False(Hub!.ActiveSelf);

        Util.CallLuaMethod("LeaveDungeon", new Action(() => answers++));
        Assert.Equal(2, answers);
        Assert.True(Hub!.ActiveSelf);
        Assert.Equal(0, Util.GetInt("DungeonStars_102"));
        Assert.Equal("金币 0", Text(Hub!, "topBar/gold"));
    }

    [Fact]
    public void AWatchedVideoAddsGoldAndItsButtonWaitsUntilTheVideoIsClosed()
    {
        SignIn();
        var offer = Button(Hub!, "btnAd");
        offer.Click();
        Assert.False(offer.Interactable);

        Assert.True(_host.RunUntil(() => Util.GetInt("Gold") == 50, 60 * 120, Frame));
        Assert.Equal("金币 50", Text(Hub!, "topBar/gold"));
        Assert.False(offer.Interactable);
        _host.Scene.Find("RewardVideoAd/Close")!.GetComponent<UiButton>()!.Click();
        _host.RunFrames(2, Frame);

        Assert.True(offer.Interactable);
    }

    [Fact]
    public void TheCoolDownGreysTheVideosButtonForItsSeconds()
    {
        SignIn();
        var offer = Button(Hub!, "btnAd");
        var image = offer.Owner.GetComponent<UiImage>()!;
        var colour = image.Color;

        Util.CallLuaMethod("UIZhuFuSetCD", 2);
        _host.RunFrames(110, Frame);
        Assert.False(offer.Interactable);
        Assert.NotEqual(colour, image.Color);

        _host.RunFrames(20, Frame);
        Assert.True(offer.Interactable);
        Assert.Equal(colour, image.Color);
    }

    private void SignIn()
    {
        BaseBehaviour.gameMgr!.CallLuaInit();
        Assert.True(_host.RunUntil(() => Hub is { ActiveInHierarchy: true }, 300, Frame));
    }

    private static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<UiText>()!.Text;

    private static UiButton Button(SceneObject root, string path) => root.Find(path)!.GetComponent<UiButton>()!;
}
