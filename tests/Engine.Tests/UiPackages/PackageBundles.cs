/*
 * Supplies the package tests with bundles made on the fly, so that they go through the same
 * loading path as bundles on disk. Resources and WithDescription each add to a BundleWriter, Load
 * writes the result to a temporary folder and loads it into Host, and AddMain chains all of them
 * and registers the package. Description is the shared sample: the tests' expected names,
 * rectangles and counts are taken from it, so a change there has to be followed in them.
 */
using System.Numerics;
using System.Text;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tests.Bundles;
using Morrowfenwick.Engine.UiPackages;

namespace Morrowfenwick.Engine.Tests.UiPackages;

/// <summary>Package bundles written into a temporary folder and loaded into a host.</summary>
internal sealed class PackageBundles : IDisposable
{
    /// <summary>A package of every kind of element, designed on a 400×300 component.</summary>
    public const string Description = """
        {
          "name": "Main",
          "components": [
            { "name": "Dialog", "size": [400, 300], "relation": "center", "elements": [
              { "type": "image", "name": "frame", "rect": [0, 0, 400, 300], "relation": "stretch", "sprite": "Panel", "sliced": true, "touchable": true },
              { "type": "rect", "name": "shade", "rect": [20, 30, 100, 40], "color": "#00000080" },
              { "type": "text", "name": "title", "rect": [50, 10, 300, 40], "relation": "top", "text": "提示 Notice", "fontSize": 30, "align": "center", "color": "#F4DCA6" },
              { "type": "button", "name": "btnOk", "rect": [280, 240, 100, 40], "relation": "bottomRight", "sprite": "Button", "pressedSprite": "ButtonDown", "title": "OK", "fontSize": 20 },
              { "type": "list", "name": "rows", "rect": [20, 80, 200, 150], "item": "Row", "spacing": 5, "items": 2 },
              { "type": "rect", "name": "hidden", "rect": [0, 0, 10, 10], "visible": false }
            ] },
            { "name": "Row", "size": [200, 30], "elements": [
              { "type": "text", "name": "label", "rect": [0, 0, 200, 30], "relation": "stretch", "text": "row", "font": "Other" }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Created per instance, so tests that use the same bundle names do not overwrite each other's
    /// files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("uipackages-").FullName;

    public PackageBundles(EngineHost host)
    {
        // The host stays the caller's: Dispose removes only the folder, and whoever made the host
        // disposes of it.
        Host = host;
    }

    public EngineHost Host { get; }

    /// <summary>The sprites a package's resources hold, and a font "Latin".</summary>
    public static BundleWriter Resources(BundleWriter? writer = null) => (writer ?? new BundleWriter())
        .AddTexture("skin", 16, 8, SampleBundles.Pixels(16, 8))
        .AddSprite("Panel", "skin", new PixelRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, SpriteBorder.All(3))
        .AddSprite("Button", "skin", new PixelRect(8, 0, 4, 8), new Vector2(0.5f, 0.5f))
        .AddSprite("ButtonDown", "skin", new PixelRect(12, 0, 4, 8), new Vector2(0.5f, 0.5f))
        .AddFont("Latin", [0, 1, 0, 0, 9, 9])
        .AddFont("Other", [0, 1, 0, 0, 7, 7]);

    /// <summary>
    /// Passing a writer adds the description to what it already holds, which gives one bundle with
    /// both parts. Without one the bundle holds only the description, for packages split over two
    /// bundles.
    /// </summary>
    public static BundleWriter WithDescription(string description, BundleWriter? writer = null) =>
        (writer ?? new BundleWriter()).AddText(UiPackageSystem.DescriptionAsset, Encoding.UTF8.GetBytes(description));

    /// <summary>
    /// The name is the file name inside the folder, and it turns up in error messages that tests
    /// look for, such as "res.ab". Loading a second writer under the same name would overwrite the
    /// first file.
    /// </summary>
    public AssetBundle Load(string name, BundleWriter writer)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, writer.ToArray());
        // Await blocks until the load is done, so tests can stay synchronous.
        return Host.Await(AssetBundle.LoadAsync(path, Host));
    }

    /// <summary>The package of <see cref="Description"/>, carrying its resources in the same bundle.</summary>
    public UiPackage AddMain() => Host.UiPackages.AddPackage(Load("main.ab", Resources(WithDescription(Description))));

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
