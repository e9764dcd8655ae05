namespace Morrowfenwick.LuaBinding;

/// <summary>A host operation that a script routine can wait for with <c>Routine.WaitUntilDone</c>.</summary>
public interface ILuaAsyncOperation
{
    bool IsDone { get; }
}
