/*
 * Loads the packaged bundles in a bare engine host that has the game's components registered,
 * without starting the game. The Shelf stands in for the game's set of loaded bundles: the engine
 * asks it for a bundle by name, so tests put each bundle there before loading templates from it.
 * Loading is asynchronous and goes through Await, which runs the host until the operation ends.
 * The other tests compare lists that have to agree: roles with character bundles, and the
 * builder's component list with the registry.
 */
using System.Text.Json;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Game;
using VarnClient.Component;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>
/// The shipped bundles read and built as the game reads them, with the game's own components: the content builder
/// knows the engine's components only and leaves the game's to this check.
/// </summary>
public sealed class ShippedTemplateTests : IDisposable
{
    private static readonly string Res = Path.Combine(AppContext.BaseDirectory, "Packaged", "res");

    private readonly EngineHost _host = new();
    private readonly Shelf _shelf = new();

    public ShippedTemplateTests()
    {
        GameComponents.Register(_host.Components);
        _host.Assets.Bundles = _shelf;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryShippedTemplateBuildsWithTheGamesComponents()
    {
        var templates = new List<(string Bundle, ObjectTemplate Template)>();
        foreach (var file in Directory.EnumerateFiles(Res, "*.ab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The bundle's name is its path below res without ".ab" and with forward slashes, such
            // as "prefabs/character/" followed by the id.
            var name = Path.GetRelativePath(Res, file)[..^3].Replace(Path.DirectorySeparatorChar, '/');
            var bundle = Await(AssetBundle.LoadAsync(file, _host));
            _shelf.Add(name, bundle);
            foreach (var asset in bundle.Assets.Where(a => a.Type == BundleAssetType.Template))
            {
                templates.Add((name, Await(bundle.LoadAssetAsync<ObjectTemplate>(asset.Name))));
            }
        }

        // A lower bound, so that an empty or half-packed folder cannot pass by having nothing to
        // build.
        Assert.True(templates.Count >= 26, $"only {templates.Count} templates are shipped");
        // Building waits until all bundles are on the shelf, so a template may refer to a bundle
        // that comes later in the order.
        foreach (var (bundle, template) in templates)
        {
            var built = template.Instantiate(_host.Scene);
            Assert.False(built.IsDestroyed, bundle);
            built.Destroy();
        }

        _host.Step(1f / 60f);
    }

    [Fact]
    public void EveryRoleOfTheDesignDataHasACharacterAndEveryCharacterARole()
    {
        var roles = System.Xml.Linq.XDocument.Load(Path.Combine(AppContext.BaseDirectory, "Packaged", "Data", "datas", "Npcs.xml"))
            .Root!.Elements("npc").Select(npc => (string)npc.Attribute("id")!).Order(StringComparer.Ordinal);
        // Both sides are sorted and compared as whole sequences, so a missing character, a
        // character without a role and a repeated role id each fail.
        var characters = Directory.EnumerateFiles(Path.Combine(Res, "prefabs", "character"), "*.ab")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);

        Assert.Equal(roles, characters);
    }

    [Fact]
    public void EveryCharacterHoldsTheFiveClipsByName()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Res, "prefabs", "character"), "*.ab"))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            var bundle = Await(AssetBundle.LoadAsync(file, _host));
            _shelf.Add("prefabs/character/" + id, bundle);
            // The id serves as file name, end of the bundle name and template name alike.
            var role = Await(bundle.LoadAssetAsync<ObjectTemplate>(id)).Instantiate(_host.Scene);
            _host.Step(1f / 60f);

            // The order of the clips is compared as well as their names.
            Assert.Equal(["idle", "run", "attack", "skill", "beAttacked"], role.GetComponent<CSwf>()!.swfAssets.Keys);
        }
    }

    [Fact]
    public void EveryComponentTheGameRegistersHasSettingsATemplateCanHoldAndACopyCanTake()
    {
        foreach (var name in _host.Components.Names)
        {
            Assert.True(_host.Components.TryResolve(name, out var type));
            // Needs a public parameterless constructor; a type without one throws here.
            var fresh = Activator.CreateInstance(type)!;

            // No values are compared: the point is that the template options can write the type at
            // all, and as an object.
            var settings = JsonSerializer.SerializeToElement(fresh, type, TemplateJson.Options);

            Assert.Equal(JsonValueKind.Object, settings.ValueKind);
        }
    }

    [Fact]
    public void TheBuildersListOfTheGamesComponentsIsTheGamesRegistry()
    {
        // Read from the repository's sources, not from the packaged output beside the test.
        var content = Path.Combine(RepositoryRoot(), "content", "gamecomponents.json");
        // JsonDocument refuses comments by default, so they have to be skipped explicitly.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        var listed = JsonDocument.Parse(File.ReadAllText(content), options).RootElement.GetProperty("components")
            .EnumerateArray().Select(e => e.GetString()!).Order(StringComparer.Ordinal);
        var engine = ComponentRegistry.CreateWithEngineTypes().Names;

        // Taking away the engine's own names leaves the game's; a name missing from either list
        // fails.
        Assert.Equal(_host.Components.Names.Except(engine).Order(StringComparer.Ordinal), listed);
    }

    private T Await<T>(AsyncOperation<T> operation)
    {
        Assert.True(_host.RunUntil(() => operation.IsDone));
        // The operation's error becomes the assertion's message, so a failed load says why.
        Assert.True(operation.Succeeded, operation.Error);
        return operation.Result!;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file; at the
        // drive's root Parent is null and the loop ends in the exception below.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Morrowfenwick.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The test runs outside the repository.");
    }

    private sealed class Shelf : ILoadedBundles
    {
        /// <summary>
        /// Names are matched without regard to case, and adding a name again replaces its bundle.
        /// </summary>
        private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.OrdinalIgnoreCase);

        public void Add(string name, AssetBundle bundle) => _bundles[name] = bundle;

        /// <summary>
        /// An unknown name gives null and does not throw.
        /// </summary>
        public AssetBundle? FindLoaded(string bundleName) => _bundles.GetValueOrDefault(bundleName);
    }
}
