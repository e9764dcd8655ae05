/*
 * Lets a test choose when an ILuaAsyncOperation counts as done.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class FakeOperation : ILuaAsyncOperation
{
    public bool IsDone { get; set; }
}
