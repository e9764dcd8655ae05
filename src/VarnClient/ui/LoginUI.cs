using System.Collections;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Storage;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Sdk;
using Morrowfenwick.Sdk.AgeCheck;
using Morrowfenwick.Sdk.SignIn;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.UI;

/// <summary>
/// The login screen, the last step of the start-up: signs the player in, runs the age check, keeps the player's
/// profile in the stored preferences, and enters the game when the player may play. A player who signed in before
/// enters from the start button without signing in again.
/// </summary>
public sealed class LoginUI : BaseBehaviour
{
    public const string TemplatePath = "Prefabs/UI/LoginPanel";

    /// <summary>The age-check codes that let the player into the game.</summary>
    public static readonly IReadOnlyList<int> PlayableCodes = [1095, 500];

    private LoginUI()
    {
    }

#pragma warning disable IDE1006 // the documented names
    private static LoginUI? _instance => ClientSession.Current?.FindPart<LoginUI>();

    /// <summary>The panel shown now; none before <see cref="Open"/> and after <see cref="Close"/>.</summary>
    public SceneObject? gameObject { get; private set; }

    public UiImage? pnlLogin { get; private set; }

    public UiButton? btnLoginTap { get; private set; }

    /// <summary>Always hidden; its click does nothing.</summary>
    public UiButton? btnRegister { get; private set; }

    public UiButton? btnStart { get; private set; }

    /// <summary>The part shown to players who have not signed in on this machine yet.</summary>
    public UiImage? pnlRegister { get; private set; }

    /// <summary>Set once the game is being entered: it blocks a second entry and a new sign-in.</summary>
    public bool is_starting { get; private set; }
#pragma warning restore IDE1006

    private static SdkServices Sdk => ClientSdk.Services;

    private static IPreferenceStore Preferences => EngineHost.RequireCurrent().Preferences;

    /// <summary>The one login screen of the running client, made at first use.</summary>
    public static LoginUI Instance() => _instance ?? ClientSession.Require().Part(static () => new LoginUI());

    /// <summary>
    /// Shows the panel stretched over the UI canvas with the buttons that fit the stored identity, and readies the
    /// sign-in and the age check. Without the panel's template nothing is shown.
    /// </summary>
    public void Open()
    {
        var template = resMgr?.LoadResAsset<ObjectTemplate>(TemplatePath);
        if (template is null)
        {
            Log.Warning($"The login panel's template \"{TemplatePath}\" is not in the built-in resources; no login screen is shown.");
            return;
        }

        var panel = ScreenCanvas.Open(template, "LoginPanel");
        gameObject = panel;
        panel.GetComponent<UiRect>()?.StretchOverParent();
        var login = Child(panel, "pnlLogin");
        pnlLogin = Require<UiImage>(login, "pnlLogin");
        btnLoginTap = Require<UiButton>(Child(login, "btnTapLogin"), "pnlLogin/btnTapLogin");
        btnRegister = Require<UiButton>(Child(login, "btnRegister"), "pnlLogin/btnRegister");
        btnStart = Require<UiButton>(Child(login, "btnStart"), "pnlLogin/btnStart");
        btnLoginTap.Clicked.AddListener(OnBtnLoginTap);
        btnRegister.Clicked.AddListener(OnBtnRegister);
        btnStart.Clicked.AddListener(OnBtnStart);
        pnlRegister = Require<UiImage>(Child(panel, "pnlRegister"), "pnlRegister");
        pnlRegister.Owner.SetActive(false);

        var signedIn = Preferences.GetString("openid").Length > 0;
        btnStart.Owner.SetActive(signedIn);
        pnlRegister.Owner.SetActive(!signedIn);
        btnLoginTap.Owner.SetActive(!signedIn);
        btnRegister.Owner.SetActive(false);

        var clientId = AppConst.Deployment.SignInClientId;
        Sdk.TapLogin.Init(clientId);
        Sdk.AntiAddictionUIKit.Init(clientId, true, true, false, OnAntiAddictionResult, static _ => { });
    }

    /// <summary>Starts a sign-in; a game already being entered takes none.</summary>
    public void OnBtnLoginTap()
    {
        Preferences.DeleteKey("savedata");
        Preferences.SetString("savedata", string.Empty);
        Preferences.DeleteKey("is_register");
        Preferences.SetInt("is_register", 0);
        StartCoroutine(SignIn());
    }

    /// <summary>Enters the game once: the start-up driver closes this screen and starts the scripts.</summary>
    public void OnBtnStart()
    {
        if (is_starting)
        {
            return;
        }

        if (GetManager("GameManager") is IGameEntry game)
        {
            is_starting = true;
            game.CallLuaInit();
        }
    }

    /// <summary>Registration has no button of its own; the click does nothing.</summary>
    public void OnBtnRegister()
    {
    }

    /// <summary>Lets go of the panel's textures and destroys it half a second later; nothing when no panel shows.</summary>
    public void Close()
    {
        if (!SceneObject.IsAlive(gameObject))
        {
            return;
        }

        Util.UnloadAsset(gameObject);
        Destroy(gameObject, 0.5f);
        gameObject = null;
    }

    /// <summary>The sign-in: the service's sign-in, the profile kept, the token, then the age check, whose answer decides.</summary>
    private IEnumerator SignIn()
    {
        if (is_starting)
        {
            yield break;
        }

        var login = Sdk.TapLogin.Login();
        yield return login;
        if (Failed(login))
        {
            yield break;
        }

        Log.Info("登录成功");
        var fetch = Sdk.TapLogin.FetchProfile();
        yield return fetch;
        if (Failed(fetch))
        {
            yield break;
        }

        var profile = fetch.Result!;
        Store("openid", profile.openid);
        Store("unionid", profile.unionid);
        Store("name", profile.name);
        Store("avatar", profile.avatar);
        Log.Info("name:" + profile.name);
        Log.Info("avatar:" + profile.avatar);
        Log.Info("unionid:" + profile.unionid);
        Log.Info("openid:" + profile.openid);

        var token = Sdk.TapLogin.GetAccessToken();
        yield return token;
        if (Failed(token))
        {
            yield break;
        }

        Sdk.AntiAddictionUIKit.Startup(true, profile.openid, login.Result!.ToJson());
        Log.Info("年龄：" + Sdk.AntiAddictionUIKit.CurrentUserAgeLimit);
    }

    /// <summary>The age check's answer: the codes that let the player in enter the game, any other shows why not.</summary>
    private void OnAntiAddictionResult(AntiAddictionResult result)
    {
        Log.Info("实名返回值：" + result.code + " - " + (result.extras ?? string.Empty));
        if (PlayableCodes.Contains(result.code))
        {
            OnBtnStart();
        }
        else
        {
            Util.AndroidToast("无法游戏：" + result.code);
        }
    }

    /// <summary>Logs a failed service operation; the screen stays, so the player may try again.</summary>
    private static bool Failed<T>(SdkOperation<T> operation)
        where T : class
    {
        if (operation.Failure is not { } failure)
        {
            return false;
        }

        var cancelled = failure.Code == TapLogin.CancelledCode;
        Log.Write(cancelled ? LogLevel.Info : LogLevel.Warning, $"encounter exception:{failure.Code} message:{failure.Message}");
        if (cancelled)
        {
            Log.Info("登录取消");
        }

        return true;
    }

    private static void Store(string key, string value)
    {
        Preferences.DeleteKey(key);
        Preferences.SetString(key, value);
    }

    private static SceneObject Child(SceneObject parent, string name) =>
        parent.FindChild(name)
        ?? throw new InvalidOperationException($"The login panel's template \"{TemplatePath}\" has no \"{name}\" under '{parent.Path}'.");

    private static T Require<T>(SceneObject node, string path)
        where T : class =>
        node.GetComponent<T>()
        ?? throw new InvalidOperationException($"The login panel's \"{path}\" has no {typeof(T).Name}.");
}
