using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.LuaBinding;
using VarnClient.Behaviour;
using VarnClient.Component;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>
/// A headless client with the entry component and the Lua host, reading scripts from the data folder
/// below a temporary writable root. The manager object survives scene loads, as the start-up makes it do.
/// </summary>
internal sealed class ScriptHost : IDisposable
{
    private readonly string _writableRoot = Directory.CreateTempSubdirectory("lua-host-").FullName;

    /// <param name="start">What the start-up finds; it is begun, and <see cref="Start"/> steps it to the login screen.</param>
    public ScriptHost(string? mainScript = null, MemoryResourceSource? resources = null, ClientStart? start = null)
    {
        Scene = new ClientScene(resources, writableFolder: _writableRoot, start: start ?? ClientStart.Begun);
        Scene.Host.Components.Register<LuaBehaviour>().Register<CLuaComponent>().Register<CLuaAnimator>();
        Scene.AddEntry().Owner.KeepAlive = true;
        Manager = ManagementCenter.GetManager<LuaManager>()!;
        Directory.CreateDirectory(ScriptFolder);
        if (mainScript is not null)
        {
            Write("Main.lua", mainScript);
        }
    }

    public ClientScene Scene { get; }

    public LuaManager Manager { get; }

    /// <summary>The data folder below the temporary writable root.</summary>
    public static string DataFolder => Util.DataPath;

    public static string ScriptFolder => Util.DataPath + "scripts";

    public LuaState Lua => Manager.lua ?? throw new InvalidOperationException("The Lua host is not running.");

    /// <summary>The shipped content: "content/" of the repository.</summary>
    public static string ContentFolder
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

    /// <summary>The built-in scenes as shipped, for a host that changes levels.</summary>
    public static MemoryResourceSource ShippedScenes()
    {
        var resources = new MemoryResourceSource();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder, "builtin", "Scenes"), "*.scene.json"))
        {
            resources.Add("Scenes/" + Path.GetFileName(file), File.ReadAllBytes(file));
        }

        return resources;
    }

    public ScriptHost Write(string fileName, string source)
    {
        File.WriteAllText(Path.Combine(ScriptFolder, fileName), source);
        return this;
    }

    /// <summary>
    /// Steps the start-up to the frame the login screen shows: in that frame it starts the Lua host, which runs "Main",
    /// so the scripts' frames count from there.
    /// </summary>
    public ScriptHost Start()
    {
        if (!StepUntil(() => BaseBehaviour.gameMgr is { inited: true }))
        {
            throw new InvalidOperationException("The start-up did not reach the login screen.");
        }

        return this;
    }

    public object?[] Run(string source) => Lua.DoString(source, "@test.lua");

    public SceneObject Create(string name, bool active = true)
    {
        var node = Scene.Host.Scene.Create(name);
        node.SetActive(active);
        return node;
    }

    /// <summary>Steps frames until the condition holds; the work of other threads (scene reads) arrives before each.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300) => Scene.Host.RunUntil(condition, maxFrames, ClientScene.Frame);

    /// <summary>Stops the client as a quitting player does (the VM closes with it), then removes the folder.</summary>
    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(_writableRoot, recursive: true);
    }
}
