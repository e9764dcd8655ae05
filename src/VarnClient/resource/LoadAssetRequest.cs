using Morrowfenwick.LuaBinding;

namespace VarnClient.Manager;

/// <summary>One caller's request against a bundle: the assets it wants and whom to answer.</summary>
public sealed class LoadAssetRequest
{
#pragma warning disable IDE1006, CA1051 // the documented field names; the callbacks are cleared once called
    /// <summary>The assets to load, in order; none means every asset of the bundle.</summary>
    public readonly string[]? assetNames;
    public LuaFunctionRef? luaFunc;
    public Action<object?[]>? sharpFunc;
#pragma warning restore IDE1006, CA1051

    public LoadAssetRequest(string[]? assetNames, Action<object?[]>? sharpFunc, LuaFunctionRef? luaFunc)
    {
        this.assetNames = assetNames;
        this.sharpFunc = sharpFunc;
        this.luaFunc = luaFunc;
    }

    /// <summary>Calls the native callback, then the script one, each once; the script function is released after its call.</summary>
    public void Answer(object?[] objects)
    {
        var native = sharpFunc;
        var script = luaFunc;
        sharpFunc = null;
        luaFunc = null;
        try
        {
            native?.Invoke(objects);
        }
        catch
        {
            script?.Release();
            throw;
        }

        if (script is null)
        {
            return;
        }

        try
        {
            script.Call(objects);
        }
        finally
        {
            script.Release();
        }
    }
}
