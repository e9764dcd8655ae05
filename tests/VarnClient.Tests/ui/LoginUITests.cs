/*
 * Drives the login screen from a started client up to the hand-over to the Lua game. Start builds
 * a ScreenScene whose scripts only count how often they are entered, and Open fetches the screen
 * the start-up has already opened. Pressing the sign-in button leads through the sign-in service
 * and the age check, and either the count rises or a toast or log line tells why it did not.
 * Sign-in outcome and age-check code come from the deployment settings, which each test can change
 * through Start.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Sdk.SignIn;
using VarnClient.Manager;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class LoginUITests : IDisposable
{
    /// <summary>
    /// Start adds its scenes here so that Dispose can clean them up even when an assertion fails.
    /// </summary>
    private readonly List<ScreenScene> _scenes = [];
    private ScriptedGame _game = null!;

    public void Dispose()
    {
        foreach (var scene in _scenes)
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void AFirstRunOffersTheSignInAndTheRegisterPartButNoStart()
    {
        var scene = Start();

        var login = Open(scene);

        Assert.Same(scene.Host.Scene.Find("/MainGame/UICanvas/LoginPanel"), login.gameObject);
        Assert.True(login.btnLoginTap!.Owner.ActiveInHierarchy);
        Assert.True(login.pnlRegister!.Owner.ActiveInHierarchy);
        // Without a stored "openid" there is nobody to start the game with, so the start button
        // stays hidden.
        Assert.False(login.btnStart!.Owner.ActiveInHierarchy);
        Assert.False(login.btnRegister!.Owner.ActiveInHierarchy);
        Assert.Equal(AppConst.Deployment.SignInClientId, ClientSdk.Services.TapLogin.ClientId);
        Assert.Equal(AppConst.Deployment.SignInClientId, ClientSdk.Services.AntiAddictionUIKit.GameIdentifier);
    }

    [Fact]
    public void AStoredIdentityOffersOnlyTheStartAndTwoPressesEnterOnce()
    {
        // The identity has to be stored before the start-up reaches the login screen, because the
        // screen picks its buttons when it opens.
        var scene = Start(prepare: () => EngineHost.RequireCurrent().Preferences.SetString("openid", "0123abcd"));

        var login = Open(scene);
        login.btnStart!.Click();
        // The first press sets is_starting, so the second must not hand over again: the count
        // stays at 1.
        login.btnStart.Click();

        Assert.True(login.btnStart.Owner.ActiveInHierarchy);
        Assert.False(login.btnLoginTap!.Owner.ActiveInHierarchy);
        Assert.False(login.pnlRegister!.Owner.ActiveInHierarchy);
        Assert.Equal(1, _game.Entered);
        Assert.True(login.is_starting);
    }

    [Fact]
    public void SigningInKeepsTheProfileLogsItWithoutTheTokenAndTheAgeCheck500EntersTheGame()
    {
        var scene = Start(s => s with { SignInOutcome = "accept" });
        using var log = new LogCapture();
        var login = Open(scene);
        // An old save is planted after the screen opened, so that its disappearance can only come
        // from signing in.
        scene.Host.Preferences.SetString("savedata", "old");

        login.btnLoginTap!.Click();
        Assert.True(scene.StepUntil(() => _game.Entered > 0));

        var profile = new ProfileStore(Path.Combine(scene.WritableRoot, ClientSdk.ProfileFolder)).Load()!;
        var prefs = scene.Host.Preferences;
        Assert.Equal((profile.openid, profile.unionid, profile.name, profile.avatar),
            (prefs.GetString("openid"), prefs.GetString("unionid"), prefs.GetString("name"), prefs.GetString("avatar")));
        // The defaults "unset" and -1 would show up if the keys were absent, so this proves that
        // sign-in wrote an empty save and a 0 rather than merely deleting them.
        Assert.Equal(("", 0), (prefs.GetString("savedata", "unset"), prefs.GetInt("is_register", -1)));
        // The remaining lines are compared in exact order. Messages that contain the engine's name
        // or start with the listener's prefix are filtered out first, since they do not belong to
        // the sign-in.
        Assert.Equal(
            ["登录成功", "name:" + profile.name, "avatar:" + profile.avatar, "unionid:" + profile.unionid, "openid:" + profile.openid,
             "年龄：18", "实名返回值：500 - "],
            log.Messages.Where(m => !m.Contains("Morrowfenwick", StringComparison.Ordinal) && !m.StartsWith("ADListener3614", StringComparison.Ordinal)));
        Assert.Equal(1, _game.Entered);
        var token = ClientSdk.Services.TapLogin.GetAccessToken();
        // The token arrives asynchronously and needs further frames. It is fetched only to prove
        // that its text appears in no log line.
        Assert.True(scene.StepUntil(() => token.IsDone));
        Assert.DoesNotContain(log.Messages, m => m.Contains(token.Result!.accessToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// The four codes run the same path. For example 1030 must leave the count at 0, show
    /// "无法游戏：1030" and keep the screen, while 1095 must enter once with no toast.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(1095, true)]
    [InlineData(1030, false)]
    [InlineData(0, false)]
    public void OnlyTheAgeCheckCodes500And1095EnterOthersShowTheToastWithTheCode(int code, bool enters)
    {
        var scene = Start(s => s with { SignInOutcome = "accept", AgeCheckCode = code });
        var login = Open(scene);

        login.btnLoginTap!.Click();
        // Waits for whichever ending comes first. The two steps after it leave time for a wrong
        // second effect to show.
        Assert.True(scene.StepUntil(() => _game.Entered > 0 || ClientSdk.Services.Device.ShowingToast is not null));
        scene.Step(2);

        Assert.Equal(enters ? 1 : 0, _game.Entered);
        Assert.Equal(enters ? null : "无法游戏：" + code, ClientSdk.Services.Device.ShowingToast?.Text);
        // The login panel must be gone exactly when the game was entered, and still be there after
        // a refusal so the player can try again.
        Assert.Equal(!enters, SceneObjectAlive(login));
    }

    [Fact]
    public void CancellingTheSignInLogsCode80002AndLeavesTheScreenForAnotherTry()
    {
        var scene = Start();
        using var log = new LogCapture();
        var login = Open(scene);

        login.btnLoginTap!.Click();
        Assert.True(scene.StepUntil(() => ClientSdk.Services.TapLogin.Dialog is not null));
        // With the default settings the sign-in opens a dialog and waits for a button, unlike the
        // tests that set SignInOutcome.
        ClientSdk.Services.TapLogin.Dialog!.CancelButton.Click();
        scene.Step(3);

        Assert.Contains("encounter exception:80002 message:the player cancelled the sign-in", log.Messages);
        Assert.Contains("登录取消", log.Messages);
        Assert.Equal(0, _game.Entered);
        Assert.Equal(string.Empty, scene.Host.Preferences.GetString("openid"));

        // The same button must work again after a cancel, so no state left from the first attempt
        // may block the second.
        login.btnLoginTap.Click();
        Assert.True(scene.StepUntil(() => ClientSdk.Services.TapLogin.Dialog is not null));
        ClientSdk.Services.TapLogin.Dialog!.SignInButton.Click();
        Assert.True(scene.StepUntil(() => _game.Entered > 0));
    }

    [Fact]
    public void ARefusedSignInIsLoggedAsAWarningAndTheScreenStays()
    {
        var scene = Start(s => s with { SignInOutcome = "80123" });
        using var log = new LogCapture();
        var login = Open(scene);

        login.btnLoginTap!.Click();
        scene.Step(3);

        // The level matters here as well as the text. A refusal must also not be reported as a
        // cancel, which has its own line.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "encounter exception:80123 message:the sign-in was refused");
        Assert.DoesNotContain("登录取消", log.Messages);
        Assert.True(login.btnLoginTap.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void OnceTheGameIsBeingEnteredASignInStartsNothingAndAnother500DoesNotEnterAgain()
    {
        var scene = Start(s => s with { SignInOutcome = "accept" });
        var login = Open(scene);
        login.btnLoginTap!.Click();
        Assert.True(scene.StepUntil(() => _game.Entered > 0));

        // The game is already being entered, so this press must have no effect on the count.
        login.btnLoginTap.Click();
        scene.Step(5);
        // Calls the age check directly, bypassing the screen, to deliver another result to the
        // listener that is still registered.
        ClientSdk.Services.AntiAddictionUIKit.Startup(true, "openid", AccessToken.Issue().ToJson());
        scene.Step(2);

        Assert.Equal(1, _game.Entered);
    }

    [Fact]
    public void ClosingUnloadsThePanelsTexturesAndDestroysItHalfASecondLater()
    {
        var scene = Start();
        var login = Open(scene);
        var panel = login.gameObject!;
        // Taken before closing, because the texture's unload counter is read after the panel is
        // destroyed.
        var button = login.btnLoginTap!.GetComponent<UiImage>()!.Sprite!.Texture;
        var unloadsBefore = button.Unloads;

        login.Close();
        scene.Step(26);

        Assert.True(panel.IsDestroyed);
        Assert.Equal(unloadsBefore + 1, button.Unloads);
    }

    private static bool SceneObjectAlive(LoginUI login) => Morrowfenwick.Engine.Scene.SceneObject.IsAlive(login.gameObject);

    /// <summary>A client whose start-up reaches the login screen with the counting scripts, the settings and what <paramref name="prepare"/> lays out.</summary>
    private ScreenScene Start(Func<DeploymentSettings, DeploymentSettings>? settings = null, Action? prepare = null)
    {
        // The counting script is written before the test's own preparation, so a test can still
        // replace it. Both run before the start-up goes on to load scripts.
        var scene = new ScreenScene(settings: settings, prepare: () =>
        {
            ScriptedGame.Write();
            prepare?.Invoke();
        });
        _scenes.Add(scene);
        _game = new ScriptedGame();
        return scene;
    }

    /// <summary>The login screen the start-up opened, a frame later.</summary>
    private static LoginUI Open(ScreenScene scene)
    {
        // ScreenScene has already run to the login screen; the extra frame lets work queued by
        // opening it finish.
        scene.Step();
        return LoginUI.Instance();
    }

    /// <summary>Scripts whose game counts how often the registered start-up driver handed it over.</summary>
    private sealed class ScriptedGame
    {
        public static void Write()
        {
            Directory.CreateDirectory(Util.DataPath + "scripts");
            // Initialize counts the hand-over and leaves its "done" callback uncalled. Entered
            // exposes the count to the tests.
            File.WriteAllText(
                Util.DataPath + "scripts/Main.lua",
                "Main = { entered = 0 }\nfunction Main.Initialize(done) Main.entered = Main.entered + 1 end\nfunction Main.Entered() return Main.entered end\n");
        }

        /// <summary>
        /// Asks the running Lua state on each read, so it needs a live client. The first return
        /// value is converted because Lua numbers arrive boxed.
        /// </summary>
        public int Entered => Convert.ToInt32(BaseBehaviour.luaMgr!.CallFunction("Main.Entered")![0], System.Globalization.CultureInfo.InvariantCulture);
    }
}

public sealed class LoginUIWithoutTemplateTests
{
    [Fact]
    public void AMissingTemplateShowsNothing()
    {
        // The error names the loading panel, not the login panel: the login screen itself is
        // expected to stay silent about its missing template.
        using var stopped = ExpectedLog.Error("\"Prefabs/UI/LoadingPanel\"");
        using var scene = new ScreenScene(withTemplates: false, runToLogin: false);

        LoginUI.Instance().Open();

        Assert.Null(LoginUI.Instance().gameObject);
        Assert.Null(scene.Host.Scene.Find("/MainGame/UICanvas/LoginPanel"));
    }
}
