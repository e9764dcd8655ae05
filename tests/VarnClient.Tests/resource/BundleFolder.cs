using Morrowfenwick.Engine.Bundles;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>
/// A temporary application folder whose packaged content holds real bundle files and their manifest; a client
/// started on a host whose folders are <see cref="Root"/> reads them.
/// </summary>
internal sealed class BundleFolder : IDisposable
{
    private readonly List<KeyValuePair<string, IReadOnlyList<string>>> _rows = [];

    public BundleFolder()
    {
        Root = Directory.CreateTempSubdirectory("varn-bundles-").FullName;
        Directory.CreateDirectory(BundlePath);
    }

    public string Root { get; }

    public string BundlePath => Path.Combine(Root, Util.PackagedContentFolder, "res");

    /// <summary>Writes the bundle's file and lists it in the manifest with its direct dependencies.</summary>
    public BundleFolder Add(string name, BundleWriter writer, params string[] dependencies)
    {
        var file = FileOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, writer.ToArray());
        return List(name, dependencies);
    }

    /// <summary>Lists a bundle in the manifest without writing its file.</summary>
    public BundleFolder List(string name, params string[] dependencies)
    {
        _rows.Add(new(name, dependencies));
        return this;
    }

    /// <summary>
    /// Writes the manifest of the bundles listed; the start-up's bundles (fonts, shaders, the pools' containers) are
    /// added as stand-ins when the test lays out none of its own, since the client loads them on its way to the login screen.
    /// </summary>
    public void WriteManifest()
    {
        foreach (var (name, writer) in StartUpBundles.All())
        {
            if (!_rows.Exists(row => row.Key == name))
            {
                Add(name, writer);
            }
        }

        File.WriteAllBytes(FileOf("res"), new BundleWriter().AddManifest(new BundleManifest(_rows)).ToArray());
    }

    public string FileOf(string name) => Path.Combine(BundlePath, name);

    /// <summary>A bundle with one text asset per name, each holding its own name.</summary>
    public static BundleWriter Texts(params string[] names)
    {
        var writer = new BundleWriter();
        foreach (var name in names)
        {
            writer.AddText(name, System.Text.Encoding.UTF8.GetBytes(name));
        }

        return writer;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
