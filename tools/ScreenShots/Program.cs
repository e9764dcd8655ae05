using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Game;
using VarnClient.UI;
using VarnClient.Utility;

namespace Morrowfenwick.Tools.ScreenShots;

/// <summary>
/// Takes screenshots of the client's screens in the real window, for the documentation: the loading panel part way,
/// the login screen for a new and for a returning player, the sign-in dialog, a toast, a rewarded video, screens
/// built from the UI packages and the debug console. Run under a virtual display:
/// <c>xvfb-run -a dotnet run -c Release --project tools/ScreenShots -- --out docs/screenshots</c>; with
/// <c>--battles</c> after the folder it takes the two battle screenshots instead (<see cref="BattleShots"/>).
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        var output = Path.GetFullPath(args is ["--out", var folder, ..] ? folder : Path.Combine("docs", "screenshots"));
        Directory.CreateDirectory(output);
        if (args.Contains("--battles"))
        {
            new BattleShots(output).TakeAll();
            return 0;
        }

        var data = Directory.CreateTempSubdirectory("screenshots-").FullName;
        try
        {
            var options = GameOptions.Parse(["--data-dir", data]);
            var paths = GamePaths.For(options);
            using var platform = new RaylibPlatform();
            using var host = new GameRunner(options, paths).Start(platform);
            new Session(host, platform, paths, output).TakeAll();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private sealed class Session(EngineHost host, RaylibPlatform platform, GamePaths paths, string output)
    {
        public void TakeAll()
        {
            Frames(90);
            Loading();
            Login();
            Packages();
            Console();
        }

        private void Loading()
        {
            var loading = LoadingUI.Instance();
            loading.Open(null);
            const int Files = 148;
            for (var file = 0; file <= 57; file++)
            {
                loading.UpdateLoadingText($"正在解压资源（{file}/{Files}）scripts_{file:D3}.lua");
                loading.UpdateLoadingProgress(file, Files);
                host.Step(Frame);
            }

            Shot("loading-panel.png");
            loading.Close();
            Frames(40);
        }

        private void Login()
        {
            var login = LoginUI.Instance();
            login.Open();
            Frames(30);
            Shot("login-first-run.png");

            Util.AndroidToast("无法游戏：1030");
            Frames(30);
            Shot("login-toast.png");
            Frames(120);

            login.OnBtnLoginTap();
            Frames(10);
            Shot("sign-in-dialog.png");
            Click("SignInDialog/Card/Cancel");
            Frames(10);

            login.Close();
            Frames(40);
            host.Preferences.SetString("openid", "7f3a9c2e41d85b6a0c19e4f2");
            login.Open();
            Frames(30);
            Shot("login-returning.png");

            Util.LoadAD_1("ad");
            Frames(90);
            Shot("rewarded-video.png");
            Click("RewardVideoAd/Close");
            login.Close();
            Frames(40);
        }

        private void Packages()
        {
            var folder = Path.Combine(paths.ApplicationFolder, GamePaths.PackagedFolder, "res", "uipackages");
            var main = Load(Path.Combine(folder, "main_desc_bundle.ab"));
            var description = Load(Path.Combine(folder, "res_desc_bundle.ab"));
            var resources = Load(Path.Combine(folder, "res_res_bundle.ab"));
            host.UiPackages.AddPackage(main);
            host.UiPackages.AddPackage(description, resources);
            host.UiPackages.DefaultFont = UiPackageLoader.DefaultFont;
            var canvas = host.Scene.Find("/MainGame/UICanvas")!;

            // The hub takes the title's place; its backdrop stays.
            foreach (var title in new[] { "Title", "Subtitle", "Banner" })
            {
                canvas.Find(title)?.SetActive(false);
            }

            var hub = host.UiPackages.CreateObject("Res", "Hub", canvas);
            hub.Find("topBar/playerName")!.GetComponent<UiText>()!.Text = "旅人4821 · Lv.7";
            hub.Find("topBar/gold")!.GetComponent<UiText>()!.Text = "金币 12,480";
            var dungeons = hub.Find("dungeonPanel/dungeons")!.GetComponent<UiList>()!;
            foreach (var (name, stars) in new[] { ("废弃磨坊", "★★★"), ("雾沼", "★★☆"), ("钟楼", "☆☆☆") })
            {
                var row = dungeons.AddItem();
                row.Find("name")!.GetComponent<UiText>()!.Text = name;
                row.Find("stars")!.GetComponent<UiText>()!.Text = stars;
            }

            Frames(30);
            Shot("ui-package-hub.png");

            var shade = host.UiPackages.CreateObject("Main", "ModalShade", canvas);
            var box = host.UiPackages.CreateObject("Main", "MessageBox", canvas);
            box.Find("body")!.GetComponent<UiText>()!.Text = "晨雾渐浓，磨坊方向传来异响。\n是否前往查看？";
            Frames(10);
            Shot("ui-package-message.png");
            foreach (var node in new[] { hub, shade, box })
            {
                node.Destroy();
            }

            Frames(2);
        }

        private void Console()
        {
            var template = host.Resources.Load<ObjectTemplate>("Prefabs/UI/DebugConsole")!;
            var console = template.Instantiate(host.Scene).GetComponent<Engine.Diagnostics.DebugConsole>()!;
            console.Show(true);
            Engine.Diagnostics.Log.Warning("The embedded game server is not running: port 15940 is taken.");
            Engine.Diagnostics.Log.Info("OnResInitOK OK!!!");
            Frames(10);
            Shot("debug-console.png");
        }

        private AssetBundle Load(string path)
        {
            var load = AssetBundle.LoadAsync(path, host);
            while (!load.IsDone)
            {
                host.Step(Frame);
            }

            return load.Result ?? throw new InvalidOperationException(load.Error);
        }

        private void Click(string path) => host.Scene.Find(path)?.GetComponent<UiButton>()?.Click();

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                host.Step(Frame);
            }
        }

        private void Shot(string name)
        {
            platform.SaveScreenshot(Path.Combine(output, name));
            System.Console.WriteLine("saved " + name);
        }
    }
}
