using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Tests;

/// <summary>
/// A headless engine on which a test starts the client by creating its entry component, which begins the real
/// start-up chain (<see cref="ClientStart"/> says what the chain finds), and which it stops the way a quitting player
/// does: disposing the host destroys every object, the entry component among them, and that ends the client session.
/// The session is one per process at a time, so the tests of this project never run in parallel.
/// </summary>
internal sealed class ClientScene : IDisposable
{
    public const float Frame = 1f / 50f;

    /// <summary>The version of the packaged content and of the complete data folder laid out for the start-up.</summary>
    public const string PackagedVersion = "1.0.0";

    /// <summary>The sprites of the screens' pack, each of its own texture so a test can tell them apart.</summary>
    public static readonly string[] ScreenSprites = ["Backdrop", "Panel", "Plate", "Button", "ButtonPressed", "BarTrack", "BarFill"];

    private readonly ClientStart _start;
    private readonly string? _ownFolder;
    private readonly FontChain? _fontsBefore = UiFonts.Default;
    private readonly bool _debugMode;
    private bool _disposed;

    /// <param name="resources">The built-in resources; the start's screen templates and settings are added to them.</param>
    /// <param name="folder">The application's folder; a temporary one of the scene's own by default.</param>
    /// <param name="writableFolder">The folder the client writes below; the application's folder by default.</param>
    /// <param name="start">What the start-up finds; <see cref="ClientStart.LoginScreen"/> by default.</param>
    public ClientScene(MemoryResourceSource? resources = null, string? folder = null, string? writableFolder = null, ClientStart? start = null)
    {
        _start = start ?? ClientStart.LoginScreen;
        resources ??= new MemoryResourceSource();
        _debugMode = SettingsAskForDebug(resources) ?? _start.DebugMode;
        if (folder is null)
        {
            _ownFolder = Directory.CreateTempSubdirectory("client-").FullName;
            folder = _ownFolder;
        }

        Host = new EngineHost(new EngineHostOptions
        {
            Resources = StartResources(resources, _start),
            ApplicationFolder = folder,
            WritableFolder = writableFolder,
        });
        UiFonts.Default ??= new FontChain([new FontFace("test", [0])]);
        var mainGame = Host.Scene.Create("MainGame");
        Canvas = Host.Scene.Create("UICanvas", mainGame);
        Canvas.Tag = "UICanvas";
        Canvas.AddComponent<Canvas>();
    }

    public EngineHost Host { get; }

    /// <summary>The object tagged "UICanvas", under "MainGame" as in the start scene.</summary>
    public SceneObject Canvas { get; }

    /// <summary>The data folder the start-up reads, ending in "/", worked out before the session starts.</summary>
    public string DataFolder => Host.WritableFolder.TrimEnd('/') + (_debugMode ? "/res/" : "/PersistentData/");

    /// <summary>The repository's "content/" folder.</summary>
    public static string RepositoryContent
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Morrowfenwick.slnx")))
                {
                    return Path.Combine(folder.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("The test runs outside the repository.");
        }
    }

    /// <summary>A scene whose client is started: the entry component is created at once.</summary>
    public static ClientScene Started(MemoryResourceSource? resources = null, string? folder = null, ClientStart? start = null)
    {
        var scene = new ClientScene(resources, folder, start: start);
        scene.AddEntry();
        return scene;
    }

    /// <summary>
    /// The entry component on an object tagged "GameManager"; creating it starts the session, builds the registry and
    /// begins the start-up chain, which is stepped to the login screen unless the start says otherwise.
    /// </summary>
    public Main AddEntry()
    {
        PrepareDataFolder();
        var node = Host.Scene.Create("GameManager");
        node.Tag = ManagementCenter.ManagerTag;
        var main = node.AddComponent<Main>();
        // An entry component refused because another session runs starts no chain of its own.
        if (_start.RunToLogin && main.gameMgr is not null && !RunToLogin(main))
        {
            Dispose();
            throw new InvalidOperationException("The start-up did not reach the login screen.");
        }

        return main;
    }

    /// <summary>
    /// Steps until the login screen shows and what the start-up left behind it is done (the loading panel gone, the
    /// shaders warmed up), so the test begins on a quiet client.
    /// </summary>
    public bool RunToLogin(Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        return Host.RunUntil(() => main.gameMgr is { inited: true }, 300, Frame)
            && Host.RunUntil(() => Host.Scene.Find("/MainGame/UICanvas/LoadingPanel") is null, 100, Frame)
            && Host.RunUntilIdle(deltaSeconds: Frame);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames, Frame);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Host.Dispose();
        UiFonts.Default = _fontsBefore;

        // The start-up switches the log as the settings ask; a client whose settings keep it off leaves it on again.
        Morrowfenwick.Engine.Diagnostics.Log.Enabled = true;
        if (_ownFolder is not null)
        {
            Directory.Delete(_ownFolder, recursive: true);
        }
    }

    /// <summary>The application's packaged content folder, ending in "/".</summary>
    public string PackagedFolder => Host.ApplicationFolder.TrimEnd('/') + "/" + VarnClient.Utility.Util.PackagedContentFolder + "/";

    /// <summary>Lays out what the start-up reads, keeping whatever the test put there first.</summary>
    private void PrepareDataFolder()
    {
        var data = DataFolder;
        if (_start.UiPackages && !File.Exists(data + VarnClient.UI.UiPackageLoader.MainDescription))
        {
            UiPackageFolder.WriteInto(data);
        }

        var scripts = _debugMode ? Host.ApplicationFolder.TrimEnd('/') + "/Lua/" : data + "scripts/";
        if (_start.MainScript is { } script && !File.Exists(scripts + "Main.lua"))
        {
            Directory.CreateDirectory(scripts);
            File.WriteAllText(scripts + "Main.lua", script);
        }

        if (_debugMode)
        {
            return;
        }

        WriteIfMissing(PackagedFolder + "version.txt", PackagedVersion);
        var manifest = PackagedFolder + "res/res";
        if (!File.Exists(manifest))
        {
            Directory.CreateDirectory(PackagedFolder + "res");
            var rows = new List<KeyValuePair<string, IReadOnlyList<string>>>();
            foreach (var (bundle, writer) in StartUpBundles.All())
            {
                var file = PackagedFolder + "res/" + bundle;
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, writer.ToArray());
                rows.Add(new(bundle, []));
            }

            File.WriteAllBytes(manifest, new BundleWriter().AddManifest(new BundleManifest(rows)).ToArray());
        }

        if (_start.CompleteDataFolder)
        {
            Directory.CreateDirectory(data + "datas");
            Directory.CreateDirectory(data + "scripts");
            WriteIfMissing(data + "version.txt", PackagedVersion);
            WriteIfMissing(data + "files.txt", string.Empty);
        }
    }

    private static void WriteIfMissing(string file, string text)
    {
        if (!File.Exists(file))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
    }

    /// <summary>Whether the test's own settings asset asks for a debug run; none when it brings none or a malformed one.</summary>
    private static bool? SettingsAskForDebug(MemoryResourceSource resources)
    {
        if (resources.Read("GameSettings.json") is not { } bytes)
        {
            return null;
        }

        try
        {
            return GameSettings.Parse(System.Text.Encoding.UTF8.GetString(bytes), "GameSettings").debugMode;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static MemoryResourceSource StartResources(MemoryResourceSource resources, ClientStart start)
    {
        if (start.SettingsAsset && !resources.Exists("GameSettings.json"))
        {
            resources.Add("GameSettings.json", $$"""{ "debugMode": {{(start.DebugMode ? "true" : "false")}}, "logMode": true }""");
        }

        if (start.Templates)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent, "builtin", "Prefabs", "UI"), "*.template.json"))
            {
                var path = "Prefabs/UI/" + Path.GetFileName(file);
                if (!resources.Exists(path))
                {
                    resources.Add(path, File.ReadAllBytes(file));
                }
            }
        }

        if (!resources.Exists("Ui/Screens.pack"))
        {
            var pack = new BundleWriter();
            foreach (var name in ScreenSprites)
            {
                pack.AddTexture(name + "Texture", 4, 4, new byte[4 * 4 * 4])
                    .AddSprite(name, name + "Texture", new PixelRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, SpriteBorder.All(1));
            }

            resources.Add("Ui/Screens.pack", pack.ToArray());
        }

        return resources;
    }
}
