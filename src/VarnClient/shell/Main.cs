using System.Collections;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Sdk.Device;
using VarnClient.Define;
using VarnClient.Manager;

/// <summary>
/// The entry component, on the scene object tagged "GameManager": its creation starts the client session, builds
/// the manager registry and begins the start-up chain of <see cref="GameManager"/>; it ticks the registry every
/// frame, forwards the application's focus and quitting to the scripts, and its destruction (the game quitting, the
/// host going away) tears the session down, so the client can be started again in the same process.
/// </summary>
/// <remarks>
/// A desktop window keeps running while it is in the background and reports no pause of its own, so there is
/// nothing to switch on for the first and <see cref="app_is_pause"/> keeps its last value.
/// </remarks>
public sealed class Main : GameBehaviour
{
    public const string ReadPermission = "android.permission.READ_EXTERNAL_STORAGE";
    public const string WritePermission = "android.permission.WRITE_EXTERNAL_STORAGE";

    private ClientSession? _session;

#pragma warning disable IDE1006 // the documented names
    /// <summary>The start-up driver of the registry, once the registry is built.</summary>
    public GameManager? gameMgr { get; private set; }

    public bool app_is_pause { get; private set; }

    public bool app_is_focus { get; private set; }
#pragma warning restore IDE1006

    protected override void OnAwake()
    {
        _session = ClientSession.Start(this, Host);
        AppConst.AppState = AppState.IsPlaying;
        StartRoutine(CheckPermission(ReadPermission));
        StartRoutine(CheckPermission(WritePermission));
        BaseBehaviour.Initialize();
        Owner.KeepAlive = true;
        MonoSingleton<ADListener3614>.Ins().Init();
        Host.FocusChanged += OnApplicationFocus;
        Host.Quitting += OnApplicationQuit;
        gameMgr = ManagementCenter.GetManager<GameManager>();
        gameMgr?.Initialize();
        Host.Quitting += OnQuitting;
    }

    /// <summary>Ticks the registry; an entry component refused because another session runs ticks nothing.</summary>
    protected override void OnUpdate()
    {
        if (_session is not null)
        {
            BaseBehaviour.OnUpdate(Host.Time.DeltaTime);
        }
    }

    protected override void OnDestroyMe()
    {
        Host.FocusChanged -= OnApplicationFocus;
        Host.Quitting -= OnApplicationQuit;
        Host.Quitting -= OnQuitting;
        var session = _session;
        _session = null;
        session?.Stop();
        Log.Info("~Main was destroyed");
    }

    /// <summary>Asks for a permission the user has not granted; the answer is neither awaited nor read.</summary>
    private static IEnumerator CheckPermission(string permission)
    {
        if (DeviceSdk.HasPermission(permission))
        {
            yield break;
        }

        DeviceSdk.RequestPermission(permission);
        yield return AppConst.WaitForSeconds_01;
    }

    /// <summary>Reaches the scripts only once the login screen shows: before that they are not running.</summary>
    private void OnApplicationFocus(bool focus)
    {
        app_is_focus = focus;
        if (gameMgr is not { inited: true })
        {
            return;
        }

        BaseBehaviour.luaMgr?.CallFunction(focus ? "Main.OnApplicationLogin" : "Main.OnApplicationQuit", 1);
    }

    private void OnApplicationQuit() => BaseBehaviour.luaMgr?.CallFunction("Main.OnApplicationQuit", 1);

    private void OnQuitting() => BaseBehaviour.luaMgr?.CallFunction("Main.OnApplicationQuit", 1);
}
