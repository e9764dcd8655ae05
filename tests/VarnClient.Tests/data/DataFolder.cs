using Morrowfenwick.ContentBuilder;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests.Data;

/// <summary>
/// A data folder below a temporary writable root, for configuration and table managers made by the test itself;
/// the running client's folders point into it while it lives. Without a running client it starts one of its own,
/// and stops it when it goes.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("varn-data-").FullName;
    private readonly ClientScene? _client;

    public DataFolder()
    {
        if (ClientSession.Current is null)
        {
            _client = new ClientScene(writableFolder: _root);
            _client.AddEntry();
        }
        else
        {
            Util.WritableRoot = _root;
        }

        Directory.CreateDirectory(Util.DataPath);
    }

    /// <summary>The data folder, ending in "/".</summary>
    public static string Path => Util.DataPath;

    /// <summary>The design data and the tables as the content builder lays them out in the data folder.</summary>
    public static DataFolder WithShippedData()
    {
        var folder = new DataFolder();
        LayOutShippedData(Path);
        return folder;
    }

    /// <summary>Copies the shipped design data into <paramref name="dataPath"/> and writes the tables there with the builder's tables step.</summary>
    public static void LayOutShippedData(string dataPath)
    {
        var content = ScriptHost.ContentFolder;
        var datas = System.IO.Path.Combine(content, "datas");
        foreach (var file in Directory.GetFiles(datas, "*", SearchOption.AllDirectories))
        {
            WriteFile(dataPath + "datas/" + System.IO.Path.GetRelativePath(datas, file).Replace('\\', '/'), File.ReadAllBytes(file));
        }

        foreach (var (name, _) in TableBuild.Sources())
        {
            WriteFile($"{dataPath}{TableBuild.OutputFolder}/{name}.bytes", TableBuild.Write(content, name));
        }
    }

    public DataFolder Write(string relative, string text) => WriteBytes(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public DataFolder WriteBytes(string relative, byte[] bytes)
    {
        WriteFile(Path + relative, bytes);
        return this;
    }

    public void Delete(string relative) => File.Delete(Path + relative);

    /// <summary>A configuration manager of its own, reading this folder through a resource facade of its own.</summary>
    public static ConfigManager Config() => new(new ResourceManager());

    /// <summary>A configuration manager of its own, initialized from this folder.</summary>
    public static ConfigManager LoadedConfig()
    {
        var config = Config();
        config.Initialize();
        return config;
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        if (_client is not null)
        {
            _client.Dispose();
        }
        else if (ClientSession.Current is not null)
        {
            Util.WritableRoot = null!;
        }

        Directory.Delete(_root, recursive: true);
    }
}
