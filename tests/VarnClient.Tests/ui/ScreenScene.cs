using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>
/// A started client with the shipped screen templates ("Prefabs/UI/" of the repository's built-in resources), a
/// stand-in for their art pack, the UI canvas of the start scene, and its writable folders in a temporary place.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    /// <summary>The sprites of the screens' pack, each of its own texture so a test can tell them apart.</summary>
    public static readonly string[] ScreenSprites = ["Backdrop", "Panel", "Plate", "Button", "ButtonPressed", "BarTrack", "BarFill"];

    private readonly string _writableRoot = Directory.CreateTempSubdirectory("screens-").FullName;

    /// <param name="ownApplicationFolder">Whether the application's folder (its packaged content) is the temporary one too.</param>
    public ScreenScene(bool withTemplates = true, Func<DeploymentSettings, DeploymentSettings>? settings = null, bool ownApplicationFolder = false)
    {
        Scene = new ClientScene(Resources(withTemplates), folder: ownApplicationFolder ? _writableRoot : null, writableFolder: _writableRoot);
        UiFonts.Default = new FontChain([new FontFace("test", [0])]);
        var mainGame = Host.Scene.Create("MainGame");
        Canvas = Host.Scene.Create("UICanvas", mainGame);
        Canvas.Tag = "UICanvas";
        Canvas.AddComponent<Canvas>();
        Entry = Scene.AddEntry();
        if (settings is not null)
        {
            AppConst.Deployment = settings(AppConst.Deployment);
        }
    }

    public ClientScene Scene { get; }

    public EngineHost Host => Scene.Host;

    public SceneObject Canvas { get; }

    public Main Entry { get; }

    public string WritableRoot => _writableRoot;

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

    public void Step(int frames = 1) => Scene.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames, ClientScene.Frame);

    public void Dispose()
    {
        Scene.Dispose();
        UiFonts.Default = null;
        Directory.Delete(_writableRoot, recursive: true);
    }

    private static MemoryResourceSource Resources(bool withTemplates)
    {
        var resources = new MemoryResourceSource();
        if (withTemplates)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent, "builtin", "Prefabs", "UI"), "*.template.json"))
            {
                resources.Add("Prefabs/UI/" + Path.GetFileName(file), File.ReadAllBytes(file));
            }
        }

        var pack = new BundleWriter();
        foreach (var name in ScreenSprites)
        {
            pack.AddTexture(name + "Texture", 4, 4, new byte[4 * 4 * 4])
                .AddSprite(name, name + "Texture", new PixelRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, SpriteBorder.All(1));
        }

        return resources.Add("Ui/Screens.pack", pack.ToArray());
    }
}
