using Morrowfenwick.LuaBinding;

namespace VarnClient.Behaviour;

/// <summary>A script function and the script table it is called on, held until disposed.</summary>
public sealed class LuaEventData : IDisposable
{
    public LuaEventData(LuaTableRef? self, LuaFunctionRef? func)
    {
        this.self = self;
        this.func = func;
    }

    public LuaTableRef? self { get; private set; }

    public LuaFunctionRef? func { get; private set; }

    /// <summary>Calls the function with the table first, while both are held.</summary>
    public void Call<T>(T argument) => func?.Call(self, argument);

    /// <summary>Releases the table, then the function, each only when held.</summary>
    public void Dispose()
    {
        var table = self;
        var function = func;
        self = null;
        func = null;
        table?.Release();
        function?.Release();
    }
}
