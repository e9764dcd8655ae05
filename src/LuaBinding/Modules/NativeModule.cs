namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>A Lua C module from a system package: its file below the Lua module folder and its entry.</summary>
internal sealed record NativeModule(string Name, string RelativePath, string Entry, string Package);
