using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Game;
using VarnClient.UI;
using VarnClient.Utility;

namespace Morrowfenwick.Tools.ScreenShots;

/// <summary>
/// Takes screenshots of the client's screens in the real window, for the documentation: the start-up's loading panel
/// part way through the first extraction, its login screen for a new and for a returning player, the sign-in dialog, a
/// toast, a rewarded video, screens built from the UI packages, the hub the scripts show after sign-in with its
/// settings and the debug console. Run under a virtual display:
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
            new Session(host, platform, output).TakeAll();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private sealed class Session(EngineHost host, RaylibPlatform platform, string output)
    {
        public void TakeAll()
        {
            Loading();
            Login();
            Packages();
            Hub();
            Console();
        }

        /// <summary>The start-up extracts the packaged content into the fresh data folder: the panel a third of the way.</summary>
        private void Loading()
        {
            var loading = LoadingUI.Instance();
            StepUntil(() => loading.slider_loadingBar is { Value: >= 0.35f });
            Shot("startup-loading.png");
        }

        /// <summary>The start-up goes on to its login screen; then the screen's other states.</summary>
        private void Login()
        {
            StepUntil(() => BaseBehaviour.gameMgr is { inited: true } && host.Scene.Find("/MainGame/UICanvas/LoadingPanel") is null);
            var login = LoginUI.Instance();
            Frames(30);
            Shot("startup-login.png");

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

        /// <summary>Screens of the packages the start-up registered.</summary>
        private void Packages()
        {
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

        /// <summary>The hub as the scripts show it once the player is in, for a player who has won the mill.</summary>
        private void Hub()
        {
            host.Preferences.SetString("name", "旅人4821");
            Util.SetInt("Gold", 300);
            Util.SetInt("DungeonStars_101", 3);
            BaseBehaviour.gameMgr!.CallLuaInit();
            StepUntil(() => host.Scene.Find("/MainGame/UICanvas/Hub") is { ActiveInHierarchy: true });
            Frames(30);
            Shot("hub.png");

            // Its settings, with the effects switched off and the battles at double speed; then the hub again.
            Click("/MainGame/UICanvas/Hub/topBar/btnSettings");
            Click("/MainGame/UICanvas/Hub/Settings/panel/btnEffects");
            Click("/MainGame/UICanvas/Hub/Settings/panel/btnSpeed");
            Frames(30);
            Shot("hub-settings.png");
            Click("/MainGame/UICanvas/Hub/Settings/panel/btnClose");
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

        private void StepUntil(Func<bool> condition)
        {
            for (var frame = 0; !condition(); frame++)
            {
                if (frame == 3000)
                {
                    throw new InvalidOperationException("The start-up did not get there in 3000 frames.");
                }

                host.Step(Frame);
            }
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
