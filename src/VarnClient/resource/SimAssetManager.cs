using Morrowfenwick.LuaBinding;

namespace VarnClient.Manager;

/// <summary>
/// Stands in for the bundle manager when the client runs from its source folders: there are no bundles, so
/// every request is answered at once with nothing.
/// </summary>
public sealed class SimAssetManager
{
    public void Initialize(string manifestName, Action? initOK) => initOK?.Invoke();

    /// <summary>Answers within the call with an empty array, the native callback first.</summary>
    public void LoadAsset(string abName, string[]? assetNames, Type assetType, Action<object?[]>? action, LuaFunctionRef? func) =>
        new LoadAssetRequest(assetNames, action, func).Answer([]);
}
