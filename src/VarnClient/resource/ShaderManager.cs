using System.Collections;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Shaders;

namespace VarnClient.Manager;

/// <summary>
/// Loads every shader of the bundle "Shaders", indexes them by name and has the platform compile each one
/// ahead of first use, one per frame so that start-up frames stay short.
/// </summary>
public sealed class ShaderManager : BaseManager
{
    public const string ShaderBundle = "Shaders";

#pragma warning disable IDE1006 // the documented field name
    private readonly Dictionary<string, ShaderAsset> mShaders = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    public override void Initialize()
    {
    }

    /// <summary>Loads and warms up every shader of the bundle, then calls <paramref name="initOK"/>.</summary>
    public void LoadShaders(Action? initOK)
    {
        var resources = resMgr ?? throw new InvalidOperationException("There is no ResourceManager to load the shaders with.");
        resources.LoadAssetAsync<ShaderAsset>(ShaderBundle, null, objects =>
        {
            var collections = new List<ShaderCollectionInfo>();
            foreach (var shader in objects.OfType<ShaderAsset>())
            {
                collections.Add(new ShaderCollectionInfo(shader.Name, shader));
                AddShader(shader.Name, shader);
            }

            StartCoroutine(WarmUp(collections, initOK));
        });
    }

    /// <summary>Keeps the shader under the name unless the name is taken; the first one wins.</summary>
    public void AddShader(string name, ShaderAsset shader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(shader);
        mShaders.TryAdd(name, shader);
    }

    /// <summary>The shader of that name from the bundle, else one built into the application, else none.</summary>
    public ShaderAsset? GetShader(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        if (mShaders.TryGetValue(shaderName, out var shader))
        {
            return shader;
        }

        return EngineHost.Current?.Resources.Load<ShaderAsset>(shaderName);
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }

    private static IEnumerator WarmUp(List<ShaderCollectionInfo> collections, Action? initOK)
    {
        var platform = EngineHost.RequireCurrent().Platform;
        foreach (var collection in collections)
        {
            if (collection.varCols.IsWarmedUp)
            {
                continue;
            }

            if (!collection.varCols.WarmUp(platform, out var error))
            {
                Log.Error($"The shader '{collection.shaderName}' does not compile: {error}");
            }

            Log.Info("Shader WramUp:>" + collection.shaderName);
            yield return null;
        }

        initOK?.Invoke();
        Log.Info("Init Shader OK!!!");
    }
}
