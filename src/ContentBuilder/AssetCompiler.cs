/*
 * Resolves each recipe asset to its source files and writes the asset into a bundle. ContentBuild
 * calls InputsOf first and hashes the files it returns, then calls AddTo only when the output has
 * to be remade. Both switch on the asset's kind, so a new kind needs an arm in each, and a file
 * that AddTo reads but InputsOf omits would not trigger a rebuild. Paths pass through ContentFile
 * or SystemFont, and failures become a RecipeException naming owner and asset.
 */
using System.Text;
using Morrowfenwick.ContentBuilder.Art;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.UiPackages;

namespace Morrowfenwick.ContentBuilder;

/// <summary>Turns asset recipes into bundle entries, checking each source the way the game will read it.</summary>
internal sealed class AssetCompiler
{
    private readonly string _contentFolder;
    private readonly TemplateReader _templates = new(ComponentRegistry.CreateWithEngineTypes());
    private readonly GameComponentList _gameComponents;

    public AssetCompiler(string contentFolder)
    {
        _contentFolder = Path.GetFullPath(contentFolder);
        // Read once here, so a malformed list stops the build before any asset is compiled; a
        // missing one gives an empty list with a null Path.
        _gameComponents = GameComponentList.Read(_contentFolder);
    }

    /// <summary>
    /// The files an asset is made from, so that a change to any of them rebuilds what holds it. <paramref name="owner"/>
    /// names the bundle or pack for messages.
    /// </summary>
    public IEnumerable<string> InputsOf(string owner, AssetRecipe asset) => asset.Kind switch
    {
        "template" => _gameComponents.Path is { } list ? [ContentFile(owner, asset, asset.File, "file"), list] : [ContentFile(owner, asset, asset.File, "file")],
        "text" or "sheet" or "uipackage" => [ContentFile(owner, asset, asset.File, "file")],
        "shader" => [ContentFile(owner, asset, asset.Vertex, "vertex"), ContentFile(owner, asset, asset.Fragment, "fragment")],
        "font" => [SystemFont(owner, asset)],
        "sound" => [],
        _ => throw Fail(owner, asset, $"has the unknown kind '{asset.Kind}'; known are template, text, shader, font, sound, sheet, uipackage"),
    };

    public void AddTo(BundleWriter writer, string owner, AssetRecipe asset)
    {
        try
        {
            switch (asset.Kind)
            {
                case "template":
                    var path = ContentFile(owner, asset, asset.File, "file");
                    var json = File.ReadAllText(path, Encoding.UTF8);
                    // Read only for the exceptions it throws; the result is dropped. The check
                    // sees a copy without the listed game components, while the bundle gets the
                    // full json, so those components still reach the game.
                    _templates.ReadObject(_gameComponents.EngineView(json), path);
                    writer.AddTemplate(asset.Name, json);
                    break;
                case "text":
                    writer.AddText(asset.Name, File.ReadAllBytes(ContentFile(owner, asset, asset.File, "file")));
                    break;
                case "shader":
                    writer.AddShader(asset.Name,
                        File.ReadAllText(ContentFile(owner, asset, asset.Vertex, "vertex"), Encoding.UTF8),
                        File.ReadAllText(ContentFile(owner, asset, asset.Fragment, "fragment"), Encoding.UTF8));
                    break;
                case "font":
                    writer.AddFont(asset.Name, File.ReadAllBytes(SystemFont(owner, asset)));
                    break;
                case "sound":
                    // A sound has no source file, so InputsOf yields nothing for it; a changed
                    // synth still causes a rebuild because the serialized recipe is part of the
                    // hashed inputs.
                    var synth = asset.Synth ?? throw Fail(owner, asset, "needs a \"synth\"");
                    writer.AddAudio(asset.Name, SoundSynth.Make(synth, asset.Name).ToWav());
                    break;
                case "sheet":
                    SheetCompiler.AddTo(writer, asset.Name, ContentFile(owner, asset, asset.File, "file"));
                    break;
                case "uipackage":
                    AddUiPackage(writer, owner, asset);
                    break;
                default:
                    throw Fail(owner, asset, $"has the unknown kind '{asset.Kind}'");
            }
        }
        catch (Exception e) when (e is TemplateException or UiPackageException or ArgumentException or IOException or InvalidDataException or RecipeException)
        {
            // The original exception is kept as the inner one. Types outside the filter pass
            // through without the asset's name.
            throw Fail(owner, asset, e.Message, e);
        }
    }

    /// <summary>A package description, checked as the game reads it, under the one name the game looks for in its bundle.</summary>
    private void AddUiPackage(BundleWriter writer, string owner, AssetRecipe asset)
    {
        if (asset.Name != UiPackageSystem.DescriptionAsset)
        {
            throw Fail(owner, asset, $"is a UI package description, which the game finds by the name '{UiPackageSystem.DescriptionAsset}'");
        }

        var path = ContentFile(owner, asset, asset.File, "file");
        var bytes = File.ReadAllBytes(path);
        // Throws if the description cannot be read; the bytes are then stored exactly as they lie
        // on disk.
        UiPackageReader.Read(bytes, path);
        writer.AddText(asset.Name, bytes);
    }

    private string ContentFile(string owner, AssetRecipe asset, string? relative, string field)
    {
        if (string.IsNullOrEmpty(relative))
        {
            throw Fail(owner, asset, $"needs a \"{field}\" path relative to the content folder");
        }

        // Combine drops the content folder when the second path is rooted, and GetFullPath folds
        // "..", so the next test sees where the path really leads.
        var full = Path.GetFullPath(Path.Combine(_contentFolder, relative));
        // The added separator keeps out siblings that share the prefix: with /work/content,
        // "../content-old/a.json" becomes /work/content-old/a.json, which starts with
        // /work/content but not with /work/content/.
        if (!full.StartsWith(_contentFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw Fail(owner, asset, $"names '{relative}', which lies outside the content folder");
        }

        return File.Exists(full) ? full : throw Fail(owner, asset, $"names '{relative}', which does not exist");
    }

    /// <summary>
    /// Fonts come from the machine, not the content folder, so the path must be rooted; a relative
    /// one would depend on the working directory.
    /// </summary>
    private static string SystemFont(string owner, AssetRecipe asset)
    {
        if (string.IsNullOrEmpty(asset.SystemFile) || !Path.IsPathRooted(asset.SystemFile))
        {
            throw Fail(owner, asset, "needs a \"systemFile\" with the font's full path");
        }

        if (!File.Exists(asset.SystemFile))
        {
            var install = asset.Package is null ? "install the font" : $"install the Debian package {asset.Package}";
            throw Fail(owner, asset, $"needs the font {asset.SystemFile}, which is missing: {install}");
        }

        return asset.SystemFile;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions and switch arms.
    /// </summary>
    private static RecipeException Fail(string owner, AssetRecipe asset, string reason, Exception? inner = null)
    {
        // The reason continues the sentence, so it starts with a verb: "Bundle 'A', asset 'b'
        // needs a "synth"".
        var message = $"{owner}, asset '{asset.Name}' {reason}";
        return inner is null ? new RecipeException(message) : new RecipeException(message, inner);
    }
}
