using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Storage;
using VarnCommon.Nrbf;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// Builds the packaged content folder (the version text, the file list, the data archives and the bundle folder),
/// the built-in resources and the data folder's files from the content folder. Deterministic: the same
/// inputs give the same bytes. Incremental: an output whose inputs and bytes match the state file is left
/// alone, and an output rebuilt to the same bytes is not rewritten. Every file is replaced whole
/// (<see cref="AtomicFile"/>); what a killed build left half-written is removed by the next one.
/// </summary>
public sealed partial class ContentBuild
{
    public const string BundleFolder = "res";
    public const string BuiltinFolder = "Builtin";
    public const string ManifestBundle = "res";

    /// <summary>The files of the data folder (design data and tables), laid out as they lie there.</summary>
    public const string DataFolder = "Data";

    private const string BuiltinSource = "builtin";
    private const string DesignDataSource = "datas";
    private const string ScriptSource = "scripts";

    private readonly string _contentFolder;
    private readonly string _outputFolder;
    private readonly List<string> _lines = [];
    private readonly List<string> _written = [];
    private readonly HashSet<string> _produced = new(StringComparer.Ordinal);
    private BuildState _state = null!;
    private string _salt = string.Empty;

    public ContentBuild(string contentFolder, string outputFolder)
    {
        _contentFolder = Path.GetFullPath(contentFolder);
        _outputFolder = Path.GetFullPath(outputFolder);
    }

    public BuildOutcome Run()
    {
        if (!Directory.Exists(_contentFolder))
        {
            throw new RecipeException($"The content folder {_contentFolder} does not exist.");
        }

        var file = RecipeReader.Read(_contentFolder);
        var recipes = file.Bundles.OrderBy(b => b.FileName, StringComparer.Ordinal).ToList();
        var packs = (file.Packs ?? []).OrderBy(p => p.FileName, StringComparer.Ordinal).ToList();
        Directory.CreateDirectory(_outputFolder);
        var leftovers = RemoveLeftovers();
        _state = BuildState.Load(_outputFolder);
        _salt = BuilderIdentity();
        var compiler = new AssetCompiler(_contentFolder);
        foreach (var recipe in recipes)
        {
            BuildBundle(compiler, recipe);
        }

        BuildManifest(recipes);
        CopyBuiltin(packs);
        foreach (var pack in packs)
        {
            BuildPack(compiler, pack);
        }

        CopyDesignData();
        CopyScripts();
        BuildTables();
        BuildPackagedContent();
        var removed = leftovers.Concat(RemoveStale()).ToList();
        SaveState();
        _lines.Add(_written.Count == 0 && removed.Count == 0
            ? "up to date"
            : $"{_written.Count} file(s) written, {removed.Count} removed");
        return new BuildOutcome(_lines, _written, removed);
    }

    private void BuildBundle(AssetCompiler compiler, BundleRecipe recipe)
    {
        var output = BundleFolder + "/" + recipe.FileName;
        var status = ProduceAssets(compiler, output, $"Bundle '{recipe.Name}'", JsonSerializer.Serialize(recipe, RecipeReader.Options), recipe.Assets);
        _lines.Add($"{output}: {recipe.Assets.Count} asset(s), {SizeOf(output)}, {status}");
    }

    private void BuildPack(AssetCompiler compiler, PackRecipe recipe)
    {
        var output = BuiltinFolder + "/" + recipe.FileName;
        var status = ProduceAssets(compiler, output, $"Built-in pack '{recipe.Path}'", JsonSerializer.Serialize(recipe, RecipeReader.Options), recipe.Assets);
        _lines.Add($"{output}: {recipe.Assets.Count} asset(s), {SizeOf(output)}, {status}");
    }

    /// <summary>A bundle-format file of assets, remade when the recipe or a file any asset is made from changes.</summary>
    private string ProduceAssets(AssetCompiler compiler, string output, string owner, string recipe, IReadOnlyList<AssetRecipe> assets)
    {
        var inputs = new StringBuilder(recipe);
        foreach (var asset in assets)
        {
            foreach (var file in compiler.InputsOf(owner, asset))
            {
                inputs.Append('\n').Append(HashOf(File.ReadAllBytes(file)));
            }
        }

        return Produce(output, inputs.ToString(), () =>
        {
            var writer = new BundleWriter();
            foreach (var asset in assets)
            {
                compiler.AddTo(writer, owner, asset);
            }

            return writer.ToArray();
        });
    }

    private void BuildManifest(IReadOnlyList<BundleRecipe> recipes)
    {
        var rows = recipes.Select(r => new KeyValuePair<string, IReadOnlyList<string>>(r.FileName, r.DependencyFiles)).ToList();
        var inputs = string.Join('\n', rows.Select(r => r.Key + ":" + string.Join(',', r.Value)));
        var output = BundleFolder + "/" + ManifestBundle;
        var status = Produce(output, inputs, () =>
        {
            try
            {
                return new BundleWriter().AddManifest(new BundleManifest(rows)).ToArray();
            }
            catch (ArgumentException e)
            {
                throw new RecipeException($"The bundle dependencies cannot be loaded in order: {e.Message}", e);
            }
        });
        _lines.Add($"{output}: manifest of {rows.Count} bundle(s), {SizeOf(output)}, {status}");
    }

    /// <summary>Copies content/builtin as it is; a file there that a pack would write is an error, not a silent overwrite.</summary>
    private void CopyBuiltin(IReadOnlyList<PackRecipe> packs)
    {
        var source = Path.Combine(_contentFolder, BuiltinSource);
        var files = FilesBelow(source);
        var clash = packs.FirstOrDefault(p => files.Contains(p.FileName, StringComparer.Ordinal));
        if (clash is not null)
        {
            throw new RecipeException($"The built-in pack '{clash.Path}' would overwrite {BuiltinSource}/{clash.FileName}; rename one of them.");
        }

        var copied = 0;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(source, file));
            if (Produce(BuiltinFolder + "/" + file, HashOf(bytes), () => bytes) == "built")
            {
                copied++;
            }
        }

        _lines.Add($"{BuiltinFolder}/: {files.Count} file(s), {copied} copied");
    }

    /// <summary>Copies the design data into the data folder's "datas/", each XML file checked to be well-formed first.</summary>
    private void CopyDesignData() => CopyIntoDataFolder(DesignDataSource, (path, bytes) =>
    {
        if (path.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
        {
            DesignDataCheck.CheckWellFormed(path, bytes);
        }
    });

    /// <summary>Copies the scripts into the data folder's "scripts/", where the client runs them from.</summary>
    private void CopyScripts() => CopyIntoDataFolder(ScriptSource, static (_, _) => { });

    private void CopyIntoDataFolder(string folder, Action<string, byte[]> check)
    {
        var source = Path.Combine(_contentFolder, folder);
        var copied = 0;
        var files = FilesBelow(source);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(source, file));
            check(Path.Combine(source, file), bytes);
            if (Produce(DataFolder + "/" + folder + "/" + file, HashOf(bytes), () => bytes) == "built")
            {
                copied++;
            }
        }

        _lines.Add($"{DataFolder}/{folder}/: {files.Count} file(s), {copied} copied");
    }

    /// <summary>The tables step: each table whose rows the content holds, written from them; a source of no known table is refused.</summary>
    private void BuildTables()
    {
        var sources = FilesBelow(Path.Combine(_contentFolder, TableBuild.SourceFolder));
        var known = TableBuild.Sources().ToList();
        var unknown = sources.FirstOrDefault(file => known.All(t => t.Source != TableBuild.SourceFolder + "/" + file));
        if (unknown is not null)
        {
            throw new RecipeException(
                $"{Path.Combine(_contentFolder, TableBuild.SourceFolder, unknown)}: no shipped table is made from this file (known: {string.Join(", ", known.Select(t => t.Name + ".json"))}).");
        }

        foreach (var (name, source) in known.Where(t => sources.Contains(t.Source[(TableBuild.SourceFolder.Length + 1)..])))
        {
            var output = DataFolder + "/" + TableBuild.OutputFolder + "/" + name + ".bytes";
            var status = Produce(output, HashOf(File.ReadAllBytes(Path.Combine(_contentFolder, source))), () => TableBuild.Write(_contentFolder, name));
            _lines.Add($"{output}: {SizeOf(output)}, {status}");
        }
    }

    private static List<string> FilesBelow(string folder) => Directory.Exists(folder)
        ? [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal)]
        : [];

    /// <summary>Makes one output unless it is current; says "built", "unchanged" (rebuilt to the same bytes) or "up to date".</summary>
    private string Produce(string output, string inputs, Func<byte[]> make)
    {
        _produced.Add(output);
        var inputHash = HashOf(Encoding.UTF8.GetBytes(_salt + "\n" + output + "\n" + inputs));
        var path = FullPath(output);
        var record = _state.Find(output);
        if (record is not null && record.Inputs == inputHash && File.Exists(path) && HashOf(File.ReadAllBytes(path)) == record.Output)
        {
            return "up to date";
        }

        var bytes = make();
        var outputHash = HashOf(bytes);
        _state.Set(output, new BuildRecord(inputHash, outputHash));
        if (File.Exists(path) && HashOf(File.ReadAllBytes(path)) == outputHash)
        {
            return "unchanged";
        }

        AtomicFile.WriteAllBytes(path, bytes);
        _written.Add(output);
        return "built";
    }

    /// <summary>Temporary files of writes a kill interrupted: no record knows them, and they must not ship.</summary>
    private List<string> RemoveLeftovers()
    {
        var removed = new List<string>();
        foreach (var leftover in AtomicFile.RemoveLeftovers(_outputFolder, SearchOption.AllDirectories))
        {
            var output = Path.GetRelativePath(_outputFolder, leftover).Replace(Path.DirectorySeparatorChar, '/');
            removed.Add(output);
            _lines.Add($"{output}: removed, left by an interrupted build");
        }

        return removed;
    }

    private List<string> RemoveStale()
    {
        var removed = new List<string>();
        foreach (var output in _state.Outputs.Where(o => !_produced.Contains(o)).ToList())
        {
            var path = FullPath(output);
            if (File.Exists(path))
            {
                File.Delete(path);
                removed.Add(output);
                _lines.Add($"{output}: removed, no recipe makes it any more");
            }

            _state.Remove(output);
        }

        return removed;
    }

    private void SaveState()
    {
        var path = Path.Combine(_outputFolder, BuildState.FileName);
        var bytes = _state.ToBytes();
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
    }

    private string FullPath(string output) => Path.Combine(_outputFolder, output);

    private string SizeOf(string output) =>
        string.Create(CultureInfo.InvariantCulture, $"{new FileInfo(FullPath(output)).Length:N0} bytes");

    /// <summary>Code changes rebuild everything: deterministic compilation ties each module id to its source.</summary>
    private static string BuilderIdentity() =>
        typeof(ContentBuild).Assembly.ManifestModule.ModuleVersionId + "/" + typeof(BundleWriter).Assembly.ManifestModule.ModuleVersionId
        + "/" + typeof(NrbfGraphWriter).Assembly.ManifestModule.ModuleVersionId;

    private static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
