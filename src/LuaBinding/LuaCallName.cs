namespace Morrowfenwick.LuaBinding;

/// <summary>
/// What a call into the scripts is, for the errors that name it ("script function 'Main.Spin'"). Kept in two
/// parts and put together only when an error needs it, so that calls cost no text.
/// </summary>
internal readonly record struct LuaCallName(string Kind, string? Name = null)
{
    public override string ToString() => Name is null ? Kind : $"{Kind} '{Name}'";
}
