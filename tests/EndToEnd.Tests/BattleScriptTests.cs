/*
 * Calls the battle's script functions through Util.CallLuaMethod in a headless game and reads the
 * outcome from the scene under /MainGame/BattleScene. Most functions take a callback as their last
 * argument; the Enter helper adds one, steps the stage until it is answered and hands back a live
 * count. Tweens and removals need frames to pass, so the tests step the host between a call and
 * its check. Waits are counted in frames of a sixtieth of a second.
 */
using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Game;
using VarnClient.HUD;
using VarnClient.Utility;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>
/// The shipped scripts' side of the battle's look, in the game as it starts from the packaged content: the
/// backgrounds of "EnterScene" and "EnterDungeon", the head-up displays, the damage numbers and the camera.
/// </summary>
public sealed class BattleScriptTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("battle-scripts-").FullName;
    private readonly BattleStage _stage;

    public BattleScriptTests() => _stage = BattleStage.Start(new HeadlessPlatform(), _dataDir);

    private SceneObject Root => _stage.Host.Scene.Find("/MainGame/BattleScene")!;

    public void Dispose()
    {
        // The stage goes first, because the game it runs was given this folder for its data.
        _stage.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// EnterScene takes a map id alone; EnterDungeon takes two ids, of which the second varies here
    /// and picks the background.
    /// </summary>
    [Theory]
    [InlineData("EnterScene", new uint[] { 1001 }, "FenwickOutskirts")]
    [InlineData("EnterScene", new uint[] { 1101 }, "AbandonedMill")]
    [InlineData("EnterDungeon", new uint[] { 1, 102 }, "FogMarsh")]
    [InlineData("EnterDungeon", new uint[] { 1, 103 }, "BellTower")]
    public void EnteringShowsTheBackgroundOfTheDesignDataAndAnswersOnce(string function, uint[] ids, string atlas)
    {
        var answers = Enter(function, ids);

        Assert.Equal(1, answers());
        var background = Assert.Single(Root.Children);
        Assert.Equal(atlas, background.Name);
        Assert.NotNull(background.FindChild("Ground")!.GetComponent<SpriteRenderer>()!.Sprite);
        // Half a second more, to show that the callback does not come a second time.
        _stage.Host.RunFrames(30, Frame);
        Assert.Equal(1, answers());
    }

    [Fact]
    public void ASecondBackgroundReplacesTheFirstAndTheSameOneIsKept()
    {
        Enter("EnterScene", 1001);
        var outskirts = Root.Children.Single();
        // Entering the same map again must keep the very same object, which Assert.Same checks by
        // reference.
        Enter("EnterScene", 1001);
        Assert.Same(outskirts, Root.Children.Single());

        Enter("EnterDungeon", 1, 101);
        // The old background is checked only after a further frame, so that its removal has had
        // time to take effect.
        _stage.Host.Step(Frame);

        Assert.True(outskirts.IsDestroyed);
        Assert.Equal("AbandonedMill", Root.Children.Single().Name);
    }

    /// <summary>
    /// A caller waits for the callback, so ids missing from the design data must still be answered
    /// or the game would hang on them.
    /// </summary>
    [Theory]
    [InlineData("EnterScene", new uint[] { 5 })]
    [InlineData("EnterDungeon", new uint[] { 1, 999 })]
    public void AnUnknownMapOrDungeonIsStillAnsweredOnceWithoutABackground(string function, uint[] ids)
    {
        var answers = Enter(function, ids);

        Assert.Equal(1, answers());
        Assert.Empty(Root.Children);
    }

    [Fact]
    public void TheBackgroundsLayersGoAlongWithTheCameraEachByItsDepth()
    {
        Enter("EnterScene", 1001);
        var background = Root.Children.Single();

        Util.CallLuaMethod("MoveCamera", new Vector2(12f, 0f), 2f);
        // 150 frames are 2.5 seconds, past the 2 second tween, so the camera is at rest when it is
        // read.
        _stage.Host.RunFrames(150, Frame);

        // The target was (12, 0); the camera stops one unit above it, at y 1, and keeps its own z.
        Assert.Equal(new Vector3(12f, 1f, Camera.Main!.Owner.Position.Z), Camera.Main.Owner.Position);
        // A layer's x is its factor times the camera's: the sky moves the full 12, the back 0.85
        // of it, 10.2, and the ground 0.7, 8.4. Nearer layers lag more and so seem to slide past.
        Assert.Equal(12f, background.FindChild("Sky")!.Position.X, 3);
        Assert.Equal(0.85f * 12f, background.FindChild("Back")!.Position.X, 3);
        Assert.Equal(0.7f * 12f, background.FindChild("Ground")!.Position.X, 3);
    }

    [Fact]
    public void TheCameraTweensToAPointAboveThePositionAndEnteringADungeonBringsItHome()
    {
        var camera = Camera.Main!.Owner;
        Util.CallLuaMethod("MoveCamera", new Vector2(24f, 1f), 1f);
        _stage.Host.RunFrames(30, Frame);
        // Halfway through the one second tween the camera must lie strictly between start and
        // target, which a jump would not.
        Assert.InRange(camera.Position.X, 1f, 23f);
        // 70 frames in all are about 1.17 seconds, so the tween has ended.
        _stage.Host.RunFrames(40, Frame);
        Assert.Equal(new Vector2(24f, 2f), new Vector2(camera.Position.X, camera.Position.Y));

        Enter("EnterDungeon", 1, 101);

        Assert.Equal(new Vector2(0f, 1f), new Vector2(camera.Position.X, camera.Position.Y));
    }

    /// <summary>
    /// The height is 1.35 times the character's scale: 1.35 at scale 1 and 2.16 at scale 1.6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.35f)]
    [InlineData(1.6f, 1.6f * 1.35f)]
    public void AHeadUpDisplayRidesOnTheContainerAboveTheCharactersHead(float scale, float height)
    {
        Enter("EnterDungeon", 1, 101);
        var container = Container("user_7", scale);

        var hud = Util.AddHudObject(container);

        Assert.NotNull(hud);
        Assert.Same(container, hud.Owner.Parent);
        Assert.Equal(new Vector3(0f, height, 0f), hud.Owner.LocalPosition);
        hud.InitHud("史莱姆", VarnClient.Logic.NpcType.Enemy);
        hud.SetHealthBarValue(0.25f);
        Assert.Equal("史莱姆", hud.Owner.Find("NameText")!.GetComponent<UiText>()!.Text);
        Assert.Equal(0.25f, hud.Owner.Find("HealthBar/Fill Area")!.GetComponent<UiImage>()!.FillAmount);

        Util.RemoveHudObject("user_7");
        // No display was made for user_8; removing one that does not exist must pass without an
        // error.
        Util.RemoveHudObject("user_8");
        _stage.Host.Step(Frame);
        Assert.True(hud.Owner.IsDestroyed);
        // Only the display goes; the container belongs to the character and must outlive it.
        Assert.False(container.IsDestroyed);
    }

    [Fact]
    public void ADamageNumberIsACopyOfTheScriptsHiddenTemplateAndGoesAfterItsRise()
    {
        Enter("EnterDungeon", 1, 101);
        var prefab = Util.GetFloatingTextPrefab();
        Assert.NotNull(prefab);
        // The template stays inactive in the scene, so a copy has to be switched on to be seen, as
        // checked below.
        Assert.False(prefab.ActiveInHierarchy);

        var number = FloatingText.Create(Root, new Vector3(2.5f, 0f, 0f), 42);

        Assert.NotNull(number);
        Assert.True(number.Owner.ActiveInHierarchy);
        Assert.Same(Root, number.Owner.Parent);
        Assert.Equal("42", number.Owner.Find("Text")!.GetComponent<UiText>()!.Text);
        // 40 frames are two thirds of a second, by which time the number must have removed itself.
        _stage.Host.RunFrames(40, Frame);
        Assert.True(number.Owner.IsDestroyed);
        Assert.False(prefab.IsDestroyed);
    }

    [Fact]
    public void LeavingADungeonAnswersOnce()
    {
        var answers = 0;
        // No dungeon has been entered here, and the callback must come all the same.
        Util.CallLuaMethod("LeaveDungeon", new Action(() => answers++));
        _stage.Host.RunFrames(5, Frame);

        Assert.Equal(1, answers);
    }

    private SceneObject Container(string name, float scale)
    {
        var container = _stage.Host.Scene.Create(name, Root);
        var character = _stage.Host.Scene.Create("roleObject", container);
        // The x scale is negative, as for a mirrored character, so a display height taken from x
        // would come out below the feet.
        character.LocalScale = new Vector3(-scale, scale, 1f);
        return container;
    }

    /// <summary>Calls the script function with the ids and a callback, and steps until the callback is answered.</summary>
    private Func<int> Enter(string function, params uint[] ids)
    {
        var answers = 0;
        // The ids go first, boxed as uint, and the callback last.
        Util.CallLuaMethod(function, [.. ids.Cast<object?>(), new Action(() => answers++)]);
        // Running out of the 300 frames is not checked here; callers see it as a count of 0.
        _stage.RunUntil(() => answers > 0, 300);
        // A function over the captured counter, not its present value, so a caller can run more
        // frames and notice a second answer.
        return () => answers;
    }
}
