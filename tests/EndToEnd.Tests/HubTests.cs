/*
 * Plays the hub as a player would, in a headless game: a test signs in, clicks buttons found by
 * their path below the hub, and reads back texts, preferences and manager state. Start brings the
 * game up to an initialised manager, and SignIn then runs the script's start and waits for the
 * hub, so preferences the hub shows must be stored before SignIn. The hub object can be hidden,
 * destroyed and made anew by a battle, which is why it is looked up again instead of held. Limits
 * on waits are counted in frames of a sixtieth of a second.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Game;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Logic.Event;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>
/// The hub of the shipped scripts, in the game started from its packaged content and signed in: what it shows from the
/// stored preferences and the design data, the battles its buttons begin, its return after a dungeon, the video's offer,
/// the settings' sound and battle speed switches.
/// </summary>
public sealed class HubTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("hub-").FullName;
    /// <summary>
    /// Not readonly, because the restart test disposes this host and puts a second one in its
    /// place; Dispose closes whichever is current.
    /// </summary>
    private EngineHost _host;

    public HubTests()
    {
        _host = Start();
        _host.Preferences.SetString("name", "旅人4821");
    }

    /// <summary>
    /// Hidden objects are found too, so null means that the hub is gone, not merely inactive.
    /// </summary>
    private SceneObject? Hub => _host.Scene.Find("/MainGame/UICanvas/Hub");

    private SceneObject? Settings => _host.Scene.Find("/MainGame/UICanvas/Hub/Settings");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// With null nothing is stored, and the hub must show 0 for the missing gold.
    /// </summary>
    [Theory]
    [InlineData(null, "金币 0")]
    [InlineData(1250, "金币 1250")]
    public void AfterSignInTheHubShowsTheStoredNameAndGoldAndTheChaptersDungeons(int? gold, string goldText)
    {
        if (gold is { } stored)
        {
            Util.SetInt("Gold", stored);
        }

        // Dungeon 102 is the second row, so its two stars must appear there as "★★☆" while its
        // neighbours stay empty.
        Util.SetInt("DungeonStars_102", 2);
        SignIn();

        var hub = Hub!;
        Assert.Equal("旅人4821", Text(hub, "topBar/playerName"));
        Assert.Equal(goldText, Text(hub, "topBar/gold"));
        Assert.True(hub.Find("topBar/btnSettings")!.ActiveSelf);
        var rows = hub.Find("dungeonPanel/dungeons")!.GetComponent<UiList>()!;
        Assert.Equal(
            [("废弃磨坊", "☆☆☆"), ("雾沼", "★★☆"), ("钟楼", "☆☆☆")],
            Enumerable.Range(0, rows.NumItems).Select(i => (Text(rows.GetItemAt(i)!, "name"), Text(rows.GetItemAt(i)!, "stars"))));
        // The expression gives null when the title is missing or inactive and the title itself
        // when it is active, so both ways of being gone pass.
        Assert.Null(_host.Scene.Find("/MainGame/UICanvas/Title") is { ActiveSelf: true } title ? title : null);
    }

    [Fact]
    public void TheOutskirtsButtonBeginsMap1001OnTheBattleLevelAndTheHubGoes()
    {
        SignIn();
        uint? begun = null;
        var spawns = 0;
        // The delegates are kept in variables so that the same ones can be removed again.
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
            // Messenger is static, so listeners left behind by a failed test would go on hearing
            // later ones.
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
        // A dungeon started from its row destroys the hub, unlike one entered by a direct script
        // call, which only hides it.
        Assert.True(_host.RunUntil(() => Hub is null, 300, Frame));
        var events = BaseBehaviour.battleViewMgr!.logicMgr!.logic.eventMgr!;

        // Up to 36000 frames, ten minutes of game time. Failed ends the wait too, so a lost or
        // broken dungeon is reported at once by the next check.
        Assert.True(_host.RunUntil(() => events.State is SceneScriptState.Finished or SceneScriptState.Failed, 60 * 600, Frame));

        Assert.Equal(SceneScriptState.Finished, events.State);
        // The first row is dungeon 101; a win without stored stars or gold leaves 3 stars and 300
        // gold.
        Assert.Equal(3, Util.GetInt("DungeonStars_101"));
        Assert.Equal(300, Util.GetInt("Gold"));
        var hub = Hub!;
        Assert.True(hub.ActiveInHierarchy);
        Assert.Equal("★★★", Text(hub.Find("dungeonPanel/dungeons")!.GetComponent<UiList>()!.GetItemAt(0)!, "stars"));
        Assert.Equal("金币 300", Text(hub, "topBar/gold"));
        var battlefield = _host.Scene.Find("/MainGame/BattleScene")!;
        // Leftovers of the dungeon may take some frames to go; the outskirts background alone must
        // remain.
        Assert.True(_host.RunUntil(() => battlefield.Children.Count == 1, 300, Frame));
        Assert.Equal("FenwickOutskirts", battlefield.Children.Single().Name);
        Assert.Empty(BaseBehaviour.battleViewMgr!.logicMgr!.logic.npcDataMgr!.GetNpcDatas(NpcType.Hero));
    }

    [Fact]
    public void ADungeonEnteredByAnotherHidesTheHubAndItsLossBringsTheHubBackWithoutStars()
    {
        SignIn();
        var answers = 0;

        // Entered straight from the script function, not through a row's button.
        Util.CallLuaMethod("EnterDungeon", 1u, 102u, new Action(() => answers++));
        Assert.True(_host.RunUntil(() => answers == 1, 300, Frame));
        Assert.False(Hub!.ActiveSelf);

        Util.CallLuaMethod("LeaveDungeon", new Action(() => answers++));
        // No frame is run after LeaveDungeon, so its callback must come within the call: one
        // answer for entering and one for leaving.
        Assert.Equal(2, answers);
        Assert.True(Hub!.ActiveSelf);
        // Leaving before the end counts as a loss, which stores neither stars nor gold.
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

        // The reward of 50 arrives within at most two minutes of game time, before the video is
        // closed, so the button must still be locked here.
        Assert.True(_host.RunUntil(() => Util.GetInt("Gold") == 50, 60 * 120, Frame));
        Assert.Equal("金币 50", Text(Hub!, "topBar/gold"));
        Assert.False(offer.Interactable);
        _host.Scene.Find("RewardVideoAd/Close")!.GetComponent<UiButton>()!.Click();
        // The button is freed by the closing, which is given two frames to reach the hub.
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
        // 110 frames are about 1.83 seconds, just short of the 2 second cool-down; the 20 below
        // bring it to about 2.17, just past it.
        _host.RunFrames(110, Frame);
        Assert.False(offer.Interactable);
        Assert.NotEqual(colour, image.Color);

        _host.RunFrames(20, Frame);
        Assert.True(offer.Interactable);
        Assert.Equal(colour, image.Color);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsOverTheHubAndTheirCloseButtonClosesThem()
    {
        SignIn();
        Assert.False(Settings!.ActiveSelf);

        Button(Hub!, "topBar/btnSettings").Click();

        var settings = Settings!;
        Assert.True(settings.ActiveInHierarchy);
        Assert.Equal("设置", Text(settings, "panel/title"));
        // Nothing has been stored yet, so these are the defaults: music on, effects on, normal
        // speed.
        Assert.Equal(["开", "开", "1×"], new[] { "btnMusic", "btnEffects", "btnSpeed" }.Select(b => Text(settings, $"panel/{b}/title")));
        Button(settings, "panel/btnClose").Click();
        Assert.False(settings.ActiveSelf);
        Assert.True(Hub!.ActiveInHierarchy);
    }

    [Fact]
    public void TheEffectsSwitchTurnsTheSoundManagersEffectsOffAndOnAtOnce()
    {
        SignIn();
        var sounds = BaseBehaviour.GetManager<SoundManager>()!;
        var effects = OpenSettings("btnEffects");

        effects.Click();
        sounds.Play("Audios/20001");
        // Waiting for the clip to load shows that the missing player is due to the switch and not
        // to a load still under way.
        Assert.True(_host.RunUntil(() => sounds.Get("Audios/20001") is not null, 300, Frame));

        // The default passed is 1, so reading 0 proves that the choice was stored.
        Assert.Equal(0, _host.Preferences.GetInt(SoundManager.SoundEffectKey, 1));
        Assert.False(sounds.CanPlaySoundEffect());
        Assert.Equal("关", Text(effects.Owner, "title"));
        Assert.Empty(EffectPlayers());

        effects.Click();
        // The clip is already loaded by now, so a player must exist without another frame.
        sounds.Play("Audios/20001");

        Assert.Equal(1, _host.Preferences.GetInt(SoundManager.SoundEffectKey, 1));
        Assert.True(sounds.CanPlaySoundEffect());
        Assert.Equal("开", Text(effects.Owner, "title"));
        Assert.Single(EffectPlayers());
    }

    [Fact]
    public void TheMusicSwitchStopsTheTrackPlayingAtOnceAndAllowsMusicAgain()
    {
        SignIn();
        var sounds = BaseBehaviour.GetManager<SoundManager>()!;
        var source = sounds.MusicSource!;
        sounds.PlayBacksound("Audios/20000", canPlay: true);
        // The track has to be playing first, or the check that the switch stops it would prove
        // nothing.
        Assert.True(_host.RunUntil(() => source.IsPlaying, 300, Frame));
        var music = OpenSettings("btnMusic");

        music.Click();

        Assert.Equal(0, _host.Preferences.GetInt(SoundManager.BackSoundKey, 1));
        Assert.False(sounds.CanPlayBackSound());
        // No frame is run after the click: the switch must stop the source and drop its clip
        // itself.
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.Equal("关", Text(music.Owner, "title"));

        music.Click();

        Assert.Equal(1, _host.Preferences.GetInt(SoundManager.BackSoundKey, 1));
        Assert.True(sounds.CanPlayBackSound());
        Assert.Equal("开", Text(music.Owner, "title"));
    }

    [Fact]
    public void TheSpeedSwitchDoublesTheTimeScaleAndTheChoiceIsKeptAcrossARestart()
    {
        SignIn();
        var speed = OpenSettings("btnSpeed");

        speed.Click();

        Assert.Equal(2f, _host.Time.TimeScale);
        Assert.Equal("2×", Text(speed.Owner, "title"));
        Assert.Equal(2, Util.GetInt("BattleSpeed"));

        // The first game is closed before the second starts on the same data folder, where the
        // stored speed is kept.
        _host.Dispose();
        _host = Start();
        // A fresh game runs at normal speed until sign-in, when the stored choice is applied.
        Assert.Equal(1f, _host.Time.TimeScale);
        SignIn();

        Assert.Equal(2f, _host.Time.TimeScale);
        speed = OpenSettings("btnSpeed");
        Assert.Equal("2×", Text(speed.Owner, "title"));
        speed.Click();
        Assert.Equal(1f, _host.Time.TimeScale);
        Assert.Equal("1×", Text(speed.Owner, "title"));
    }

    private EngineHost Start()
    {
        var options = GameOptions.Parse(["--data-dir", _dataDir]);
        var host = new GameRunner(options, GamePaths.For(options)).Start(new HeadlessPlatform());
        // CallLuaInit is called on this manager, so a host is handed out only once it is
        // initialised.
        Assert.True(host.RunUntil(() => BaseBehaviour.gameMgr is { inited: true }, BattleStage.MaxStartFrames, Frame));
        return host;
    }

    private UiButton OpenSettings(string button)
    {
        Button(Hub!, "topBar/btnSettings").Click();
        return Button(Settings!, "panel/" + button);
    }

    private List<AudioSource> EffectPlayers() =>
        [.. _host.Scene.FindComponents<AudioSource>().Where(s => s.Owner.Name == SoundManager.EffectPlayerName && !s.Owner.IsDestroyed)];

    private void SignIn()
    {
        BaseBehaviour.gameMgr!.CallLuaInit();
        // Waits up to five seconds of game time for the hub to be visible, so callers may use Hub
        // without a null check.
        Assert.True(_host.RunUntil(() => Hub is { ActiveInHierarchy: true }, 300, Frame));
    }

    private static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<UiText>()!.Text;

    private static UiButton Button(SceneObject root, string path) => root.Find(path)!.GetComponent<UiButton>()!;
}
