using Morrowfenwick.LuaBinding;

namespace VarnClient.Network;

/// <summary>The script callbacks of the current connection; each is released once, when it is done with.</summary>
#pragma warning disable IDE1006 // the documented field names
public readonly record struct ConnectParam(LuaTableRef? luaClass, LuaFunctionRef? connFunc, LuaFunctionRef? disconnFunc);
#pragma warning restore IDE1006
