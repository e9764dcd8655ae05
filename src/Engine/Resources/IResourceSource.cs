namespace Morrowfenwick.Engine.Resources;

/// <summary>Where built-in resource files come from: a folder beside the executable, or memory in tests.</summary>
public interface IResourceSource
{
    /// <summary>The bytes of a file by its path relative to the resource root ("Scenes/Start.scene.json"), or null.</summary>
    byte[]? Read(string relativePath);

    bool Exists(string relativePath);

    /// <summary>
    /// Every file under the folder and its subfolders ("" for the whole root), by path relative to the root with
    /// "/", in ordinal order; none for a folder that does not exist or lies outside the root.
    /// </summary>
    IReadOnlyList<string> List(string folder);
}
