namespace Morrowfenwick.LuaBinding;

/// <summary>
/// What a call into the scripts is, for the errors that name it ("script function 'Main.Spin'"). Kept in parts
/// (a call by module and function name keeps both) and put together only when an error needs it, so that calls
/// cost no text.
/// </summary>
internal readonly record struct LuaCallName(string Kind, string? Name = null, string? Member = null)
{
    public override string ToString() => Name is null ? Kind : Member is null ? $"{Kind} '{Name}'" : $"{Kind} '{Name}.{Member}'";
}
