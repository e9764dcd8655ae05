using Morrowfenwick.LuaBinding;

namespace VarnClient.Utility;

/// <summary>Script results that the client does not keep: tables and functions among them are references to let go.</summary>
internal static class LuaResults
{
    /// <summary>Releases every script reference among the results, except the one at <paramref name="kept"/>.</summary>
    public static void Release(object?[]? results, int kept = -1)
    {
        if (results is null)
        {
            return;
        }

        for (var i = 0; i < results.Length; i++)
        {
            if (i != kept && results[i] is LuaReference { IsReleased: false } reference)
            {
                reference.Release();
            }
        }
    }

    /// <summary>Releases a reference that the client was handed but does not keep.</summary>
    public static void Release(LuaReference? reference) => reference?.Release();
}
