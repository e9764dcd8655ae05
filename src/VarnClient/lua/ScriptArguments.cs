using Morrowfenwick.LuaBinding;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// Reads the script references a published member takes. Reading a table or function argument makes a
/// reference, so an argument of the wrong kind after it must release what was already read.
/// </summary>
internal static class ScriptArguments
{
    public static (LuaTableRef? Self, LuaFunctionRef? Func) TableAndFunction(LuaCallContext call, int position)
    {
        var self = call.Get<LuaTableRef?>(position, null);
        var func = ReadOrRelease<LuaFunctionRef>(call, position + 1, self);
        return (self, func);
    }

    public static (LuaTableRef? Self, LuaFunctionRef? First, LuaFunctionRef? Second) TableAndFunctions(LuaCallContext call, int position)
    {
        var self = call.Get<LuaTableRef?>(position, null);
        var first = ReadOrRelease<LuaFunctionRef>(call, position + 1, self);
        var second = ReadOrRelease<LuaFunctionRef>(call, position + 2, self, first);
        return (self, first, second);
    }

    /// <summary>The arguments from <paramref name="position"/> on, as the host sees them without a type.</summary>
    public static object?[] Rest(LuaCallContext call, int position)
    {
        var count = Math.Max(0, call.Count - position + 1);
        var values = new object?[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = call.Get<object?>(position + i, null);
        }

        return values;
    }

    /// <summary>A host object argument (a scene object, a component); a script value in its place is refused.</summary>
    public static object? HostObject(LuaCallContext call, int position, string expected)
    {
        var value = call.Get<object?>(position, null);
        if (value is LuaReference or string or bool or long or double or byte[])
        {
            LuaResults.Release(value as LuaReference);
            throw new LuaArgumentException(position, expected, DescribeScriptValue(value));
        }

        return value;
    }

    private static T? ReadOrRelease<T>(LuaCallContext call, int position, params LuaReference?[] before)
        where T : class
    {
        try
        {
            return call.Get<T?>(position, null);
        }
        catch (LuaArgumentException)
        {
            foreach (var reference in before)
            {
                LuaResults.Release(reference);
            }

            throw;
        }
    }

    private static string DescribeScriptValue(object? value) => value switch
    {
        LuaTableRef => "table",
        LuaFunctionRef => "function",
        string or byte[] => "string",
        bool => "boolean",
        _ => "number",
    };
}
