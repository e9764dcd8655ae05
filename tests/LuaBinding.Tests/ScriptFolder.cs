/*
 * Bundles a temporary directory, a recording log and a Lua state that searches the directory, for
 * one test to own and dispose.
 */
namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>A temporary script folder and a state that loads from it.</summary>
internal sealed class ScriptFolder : IDisposable
{
    public ScriptFolder()
    {
        Path = Directory.CreateTempSubdirectory("lua-binding-").FullName;
        State = new LuaState(new LuaFileLoader(), Log);
        State.AddSearchPath(Path);
    }

    public string Path { get; }

    public RecordingLog Log { get; } = new();

    public LuaState State { get; }

    /// <summary>
    /// Creates missing subfolders first, so 'Game/Safe.lua' works in an empty folder; returns
    /// itself for chaining.
    /// </summary>
    public ScriptFolder Write(string fileName, string source)
    {
        var file = System.IO.Path.Combine(Path, fileName);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, source);
        return this;
    }

    /// <summary>
    /// The '@' marks a file name, so errors start with 'test.lua:1:'.
    /// </summary>
    public object?[] Run(string source) => State.DoString(source, "@test.lua");

    public void Dispose()
    {
        // The state goes first, while its script folder still exists.
        State.Dispose();
        Directory.Delete(Path, recursive: true);
    }
}
