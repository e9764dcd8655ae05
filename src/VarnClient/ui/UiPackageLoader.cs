using System.Collections;
using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Engine.UiPackages;
using VarnClient.Utility;

namespace VarnClient.UI;

/// <summary>
/// The UI packages of the start-up: the three bundles under "res/uipackages/" of the data folder, loaded one after another,
/// registered as the packages "Main" (description and resources in one bundle) and "Res" (description and resources
/// apart), with "Alata-Regular" as the default font. When a bundle is missing or a package cannot be registered, the
/// log says which, the screen says what is missing with a way to quit, and the start-up goes no further.
/// </summary>
/// <remarks>The bundles and packages belong to the running client: disposing removes the packages and unloads the bundles.</remarks>
public sealed class UiPackageLoader : IDisposable
{
    public const string MainDescription = "res/uipackages/main_desc_bundle.ab";
    public const string ResDescription = "res/uipackages/res_desc_bundle.ab";
    public const string ResResources = "res/uipackages/res_res_bundle.ab";
    public const string DefaultFont = "Alata-Regular";

    private readonly EngineHost _host;
    private readonly List<AssetBundle> _bundles = [];
    private readonly List<string> _packages = [];

    private UiPackageLoader(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The loader of the running client, made at first use.</summary>
    public static UiPackageLoader Instance() => ClientSession.Require().Part(static () => new UiPackageLoader(EngineHost.RequireCurrent()));

    /// <summary>The packages this loader registered, in order.</summary>
    public IReadOnlyList<string> Packages => _packages;

    /// <summary>
    /// A routine that loads the bundles and registers the packages. It ends in an exception when they cannot be
    /// registered, which ends the routine that waits for it.
    /// </summary>
    public IEnumerator Load()
    {
        var main = AssetBundle.LoadAsync(PathOf(MainDescription), _host);
        yield return main;
        Loaded(main, MainDescription);
        var resDescription = AssetBundle.LoadAsync(PathOf(ResDescription), _host);
        yield return resDescription;
        Loaded(resDescription, ResDescription);
        var resResources = AssetBundle.LoadAsync(PathOf(ResResources), _host);
        yield return resResources;
        Loaded(resResources, ResResources);

        var missing = new List<string>();
        if (main.Result is null)
        {
            Log.Error("main_desc_bundle is null : " + PathOf(MainDescription));
            missing.Add(MainDescription);
        }

        if (resDescription.Result is null)
        {
            Log.Error("res_desc_bundle is null : " + PathOf(ResDescription));
            missing.Add(ResDescription);
        }

        if (resResources.Result is null)
        {
            missing.Add(ResResources);
        }

        if (missing.Count > 0)
        {
            Stop("界面资源缺失：" + string.Join("、", missing),
                $"The UI packages cannot be registered: {string.Join(", ", missing)} did not load.");
        }

        try
        {
            Register(main.Result!, main.Result!);
            Register(resDescription.Result!, resResources.Result!);
        }
        catch (UiPackageException e)
        {
            Stop("界面资源已损坏，请修复游戏数据", e.Message, e);
        }

        _host.UiPackages.DefaultFont = DefaultFont;
    }

    /// <summary>Removes the packages and unloads the bundles, as a client that stops leaves the package system.</summary>
    public void Dispose()
    {
        foreach (var package in _packages)
        {
            _host.UiPackages.RemovePackage(package);
        }

        if (_packages.Count > 0 && _host.UiPackages.DefaultFont == DefaultFont)
        {
            _host.UiPackages.DefaultFont = null;
        }

        foreach (var bundle in _bundles)
        {
            bundle.Unload(unloadLoadedObjects: true);
        }

        _packages.Clear();
        _bundles.Clear();
    }

    private static string PathOf(string relative) => Util.DataPath + relative;

    /// <summary>Keeps a loaded bundle; a failed one is logged with its path and why it failed.</summary>
    private void Loaded(AsyncOperation<AssetBundle> load, string relative)
    {
        if (load.Succeeded)
        {
            _bundles.Add(load.Result!);
            return;
        }

        Log.Error("Failed to load fgui ab →  " + PathOf(relative));
        Log.Warning(load.Error!);
    }

    private void Register(AssetBundle description, AssetBundle resources) =>
        _packages.Add(_host.UiPackages.AddPackage(description, resources).Name);

    /// <summary>Says on the screen what is missing, with a button that quits, and ends the start-up.</summary>
    private void Stop(string shown, string reason, Exception? inner = null)
    {
        ShowProblem(shown);
        throw inner is null ? new InvalidOperationException(reason) : new InvalidOperationException(reason, inner);
    }

    private void ShowProblem(string text)
    {
        var canvas = _host.Scene.FindWithTag(ScreenCanvas.Tag);
        if (canvas is null)
        {
            return;
        }

        var panel = _host.Scene.Create("UiPackagesMissing", canvas);
        panel.Layer = canvas.Layer;
        panel.AddComponent<UiRect>().StretchOverParent();
        panel.AddComponent<UiImage>().Color = new Color(0.02f, 0.02f, 0.05f, 0.92f);
        var message = _host.Scene.Create("Message", panel);
        message.Layer = canvas.Layer;
        var rect = message.AddComponent<UiRect>();
        rect.Position = new Vector2(0f, 40f);
        rect.Size = new Vector2(1100f, 120f);
        var label = message.AddComponent<UiText>();
        label.Text = text + "\n请重新安装游戏，或删除数据文件夹后再次启动";
        label.FontSize = 30f;
        label.Alignment = TextAlignment.Center;
        label.Color = new Color(0.96f, 0.9f, 0.78f);
        var quit = _host.Scene.Create("btnQuit", panel);
        quit.Layer = canvas.Layer;
        var quitRect = quit.AddComponent<UiRect>();
        quitRect.Position = new Vector2(0f, -90f);
        quitRect.Size = new Vector2(240f, 72f);
        var skin = quit.AddComponent<UiImage>();
        skin.Sprite = _host.Resources.Load<Sprite>("Ui/Screens/Button");
        skin.Mode = UiImageMode.Sliced;
        quit.AddComponent<UiButton>().Clicked.AddListener(_host.RequestQuit);
        var title = _host.Scene.Create("Label", quit);
        title.Layer = canvas.Layer;
        title.AddComponent<UiRect>().StretchOverParent();
        var quitText = title.AddComponent<UiText>();
        quitText.Text = "退出游戏";
        quitText.FontSize = 30f;
        quitText.Alignment = TextAlignment.Center;
        quitText.Color = new Color(0.23f, 0.14f, 0.06f);
    }
}
