/*
 * Checks how the content builder packs a UI package description: it is stored in its bundle as the
 * text it was written in, and a faulty or misnamed one stops the build with a RecipeException. The
 * constructor writes a valid recipe and description into a content tree of the test's own; the two
 * failing cases overwrite one of these before they call Build. The stored result is read back
 * through the engine's bundle loader.
 */
using System.Text;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.UiPackages;

namespace Morrowfenwick.ContentBuilder.Tests;

public sealed class UiPackageBuildTests : IDisposable
{
    /// <summary>
    /// The raw literal drops its closing quotes' indentation and the last line break; the first
    /// test expects exactly this text back.
    /// </summary>
    private const string Description = """
        { "name": "Main", "components": [ { "name": "Box", "size": [100, 50], "elements": [ { "type": "text", "name": "t", "text": "hi" } ] } ] }
        """;

    private readonly ContentTree _tree = new();

    public UiPackageBuildTests()
    {
        _tree.Write("bundles.json", """
            { "bundles": [ { "name": "uipackages/main_desc_bundle", "assets": [ { "name": "UiPackage", "kind": "uipackage", "file": "ui/main.package.json" } ] } ] }
            """);
        _tree.Write("ui/main.package.json", Description);
    }

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void ADescriptionIsStoredAsItsTextUnderTheNameTheGameLooksFor()
    {
        _tree.Build();
        using var host = new EngineHost();

        var load = AssetBundle.LoadAsync(Path.Combine(_tree.Output, "res/uipackages/main_desc_bundle.ab"), host);
        Assert.True(host.RunUntil(() => load.IsDone));

        // Asking by the engine's constant ties the recipe's 'UiPackage' to the name looked up at
        // run time.
        var text = Assert.IsType<TextAsset>(load.Result!.LoadAsset(UiPackageSystem.DescriptionAsset, typeof(TextAsset)));
        Assert.Equal(Description, Encoding.UTF8.GetString(text.Bytes));
    }

    [Fact]
    public void AFaultyDescriptionFailsTheBuildNamingTheBundleTheFileAndTheFault()
    {
        // An image element without a sprite, which the error must locate as component and element,
        // 'Box/i'.
        _tree.Write("ui/main.package.json", """{ "name": "Main", "components": [ { "name": "Box", "elements": [ { "type": "image", "name": "i" } ] } ] }""");

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("Bundle 'uipackages/main_desc_bundle', asset 'UiPackage'", error.Message, StringComparison.Ordinal);
        Assert.Contains("main.package.json, 'Box/i', field 'sprite'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADescriptionUnderAnotherNameIsRefused()
    {
        // Only the asset's name differs from the valid recipe, so the name alone causes the
        // refusal.
        _tree.Write("bundles.json", """
            { "bundles": [ { "name": "uipackages/main_desc_bundle", "assets": [ { "name": "Main", "kind": "uipackage", "file": "ui/main.package.json" } ] } ] }
            """);

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("which the game finds by the name 'UiPackage'", error.Message, StringComparison.Ordinal);
    }
}
