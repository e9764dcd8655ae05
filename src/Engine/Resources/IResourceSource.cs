namespace Morrowfenwick.Engine.Resources;

/// <summary>Where built-in resource files come from: a folder beside the executable, or memory in tests.</summary>
public interface IResourceSource
{
    /// <summary>The bytes of a file by its path relative to the resource root ("Scenes/Start.scene.json"), or null.</summary>
    byte[]? Read(string relativePath);

    bool Exists(string relativePath);
}
