using KeraLua;
using Morrowfenwick.LuaBinding.Modules;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    private ProtobufModule? _protobuf;

    /// <summary>Registers every module of <see cref="LuaModules.All"/> for <c>require</c>.</summary>
    public void RegisterAllModules()
    {
        foreach (var name in LuaModules.All)
        {
            RegisterModule(name);
        }
    }

    /// <summary>
    /// Registers one module of <see cref="LuaModules"/> in <c>package.preload</c>, so that a script's
    /// <c>require</c> of that name opens it. A system module missing from the machine is still
    /// registered: requiring it raises an error that names the package to install.
    /// </summary>
    public void RegisterModule(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        var lua = Active;
        var top = lua.GetTop();
        lua.GetField(LuaRegistry.Index, "_PRELOAD");
        lua.PushString(name);
        PushModuleOpener(lua, name);
        lua.RawSet(-3);
        lua.SetTop(top);
    }

    private void PushModuleOpener(Lua lua, string name)
    {
        if (LuaModules.Native.TryGetValue(name, out var native))
        {
            var entry = NativeModuleLoader.Open(native, out var failure);
            if (entry != IntPtr.Zero)
            {
                // The guard wraps what scripts see of the module where its limits need holding down.
                var top = lua.GetTop();
                PushHandler(lua);
                lua.RawGetInteger(LuaRegistry.Index, _guardRef);
                lua.PushString("module");
                lua.RawGet(-2);
                lua.Remove(-2);
                lua.PushString(name);
                NativeLuaRuntime.PushNativeFunction(lua.Handle, entry);
                CallProtected(lua, top, 2, 1, new LuaCallName("the guard of module", name));
                lua.Remove(top + 1);
                return;
            }

            PushGuardedFunction(lua, name, _ => throw new LuaScriptException(failure!));
            return;
        }

        LuaHostFunction opener = name switch
        {
            LuaModules.Struct => call => StructModule.Open(this, call.Lua),
            LuaModules.Pb2 or LuaModules.ProtobufC => call => (_protobuf ??= new ProtobufModule(this)).Open(call.Lua),
            _ => throw new ArgumentException($"'{name}' is not one of the modules the binding provides.", nameof(name)),
        };
        PushHostFunction(lua, name, opener);
    }

    /// <summary>Pushes a table of guarded host functions: the shape of a module written in C#.</summary>
    internal int PushModuleTable(Lua lua, string moduleName, IEnumerable<(string Name, LuaHostFunction Body)> functions)
    {
        lua.NewTable();
        foreach (var (name, body) in functions)
        {
            lua.PushString(name);
            PushGuardedFunction(lua, $"{moduleName}.{name}", body);
            lua.RawSet(-3);
        }

        return 1;
    }
}
