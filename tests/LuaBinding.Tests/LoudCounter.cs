/*
 * Gives the binder tests a class that extends another bound class.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LoudCounter : Counter
{
    public string Shout() => Name.ToUpperInvariant();
}
