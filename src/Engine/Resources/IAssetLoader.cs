namespace Morrowfenwick.Engine.Resources;

/// <summary>Turns the bytes of a resource file into an asset of one type.</summary>
public interface IAssetLoader
{
    Type AssetType { get; }

    /// <summary>File endings tried in order after the resource path, such as ".scene.json".</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>Makes the asset; may run on a worker thread, so it touches no scene state.</summary>
    object Load(string path, byte[] bytes);
}
