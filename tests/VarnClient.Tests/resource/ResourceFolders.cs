using System.Collections;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>
/// A started client over a temporary application folder: the packaged content folder to fill, and the data
/// folder beside it, with the extraction and update managers of the registry.
/// </summary>
internal sealed class ResourceFolders : IDisposable
{
    public ResourceFolders()
    {
        Root = Directory.CreateTempSubdirectory("varn-resources-").FullName;
        Scene = new ClientScene(folder: Root, writableFolder: Root);
        Scene.AddEntry();

        // The start-up came up on a complete data folder of its own; the managers' tests lay theirs out from nothing.
        Directory.Delete(Data, recursive: true);
        Directory.Delete(Packaged, recursive: true);
        Directory.CreateDirectory(Packaged);
        Extract = BaseBehaviour.extractMgr!;
        Update = BaseBehaviour.updateMgr!;
    }

    public ClientScene Scene { get; }

    public string Root { get; }

    /// <summary>The packaged content folder, ending in "/".</summary>
    public string Packaged => Util.AppContentPath();

    /// <summary>The data folder, ending in "/".</summary>
    public string Data => Util.DataPath;

    public ExtractManager Extract { get; }

    public UpdateManager Update { get; }

    public void Run(IEnumerator routine) => ManagementCenter.main!.StartRoutine(routine);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Scene.Host.RunUntil(condition, maxFrames, ClientScene.Frame);

    /// <summary>Steps until nothing is in flight any more, so that a callback that never came had every chance to.</summary>
    public void Settle() => Assert.True(Scene.Host.RunUntilIdle(deltaSeconds: ClientScene.Frame), "Work was still in flight.");

    public void WritePackaged(string name, string text) => WritePackaged(name, System.Text.Encoding.UTF8.GetBytes(text));

    public void WritePackaged(string name, byte[] bytes) => Zips.Write(Packaged + name, bytes);

    public void WriteData(string name, string text) => Zips.Write(Data + name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Every file of the data folder with its text, to show that a refused update left it as it was.</summary>
    public SortedDictionary<string, string> DataSnapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(Data))
        {
            foreach (var file in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories))
            {
                files[Path.GetRelativePath(Data, file)] = File.ReadAllText(file);
            }
        }

        return files;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
