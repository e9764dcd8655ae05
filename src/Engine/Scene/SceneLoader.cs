using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// Replaces the scene with one of the built-in scenes ("Scenes/NAME.scene.json"). The file is read and
/// checked on a worker thread; the old objects (except those kept alive) go and the new ones come in one
/// step on the main thread, so no frame sees half of either.
/// </summary>
public sealed class SceneLoader
{
    public const string Folder = "Scenes/";

    private readonly EngineHost _host;

    internal SceneLoader(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    public event Action<string>? SceneLoaded;

    public AsyncOperation LoadAsync(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var operation = new AsyncOperation();
        _host.Resources.LoadAsync<SceneTemplate>(Folder + name).Completed += read =>
        {
            var template = ((AsyncOperation<SceneTemplate>)read).Result;
            if (template is null)
            {
                Log.Error($"The scene '{name}' cannot be loaded: {read.Error}");
                operation.Complete(read.Error);
                return;
            }

            operation.Complete(Swap(template));
        };
        return operation;
    }

    /// <summary>Loads a scene at once; for start-up and tests.</summary>
    public void Load(string name)
    {
        var template = _host.Resources.Load<SceneTemplate>(Folder + name)
            ?? throw new FileNotFoundException($"There is no built-in scene named '{name}'.", Folder + name);
        var error = Swap(template);
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <summary>
    /// Resolves every asset the new scene names before the old one goes, so a scene that names a missing asset
    /// leaves the current scene as it is.
    /// </summary>
    private string? Swap(SceneTemplate template)
    {
        List<Dictionary<AssetSetting, object>> assets;
        try
        {
            assets = [.. template.Roots.Select(r => AssetSettings.Resolve(r, _host.Assets, string.Empty))];
        }
        catch (TemplateException e)
        {
            Log.Error($"The scene '{template.Name}' cannot be built: {e.Message}");
            return e.Message;
        }

        _host.Scene.DestroyAllButKept();
        try
        {
            // All roots at once, so that a setting of one may name an object of another; a failure removes them all.
            TemplateInstantiator.Build(template.Roots, _host.Scene, null, assets);
        }
        catch (TemplateException e)
        {
            Log.Error($"The scene '{template.Name}' cannot be built: {e.Message}");
            return e.Message;
        }

        ActiveScene = template.Name;
        SceneLoaded?.Invoke(template.Name);
        return null;
    }
}
