using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Morrowfenwick.Engine.Bundles;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// Builds the bundle folder and the built-in resources from the content folder. Deterministic: the same
/// inputs give the same bytes. Incremental: an output whose inputs and bytes match the state file is left
/// alone, and an output rebuilt to the same bytes is not rewritten.
/// </summary>
public sealed partial class ContentBuild
{
    public const string BundleFolder = "res";
    public const string BuiltinFolder = "Builtin";
    public const string ManifestBundle = "res";
    private const string BuiltinSource = "builtin";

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

        var recipes = RecipeReader.Read(_contentFolder).OrderBy(b => b.FileName, StringComparer.Ordinal).ToList();
        Directory.CreateDirectory(_outputFolder);
        _state = BuildState.Load(_outputFolder);
        _salt = BuilderIdentity();
        var compiler = new AssetCompiler(_contentFolder);
        foreach (var recipe in recipes)
        {
            BuildBundle(compiler, recipe);
        }

        BuildManifest(recipes);
        CopyBuiltin();
        BuildPackagedContent();
        var removed = RemoveStale();
        SaveState();
        _lines.Add(_written.Count == 0 && removed.Count == 0
            ? "up to date"
            : $"{_written.Count} file(s) written, {removed.Count} removed");
        return new BuildOutcome(_lines, _written, removed);
    }

    private void BuildBundle(AssetCompiler compiler, BundleRecipe recipe)
    {
        var inputs = new StringBuilder(JsonSerializer.Serialize(recipe, RecipeReader.Options));
        foreach (var asset in recipe.Assets)
        {
            foreach (var file in compiler.InputsOf(recipe, asset))
            {
                inputs.Append('\n').Append(HashOf(File.ReadAllBytes(file)));
            }
        }

        var output = BundleFolder + "/" + recipe.FileName;
        var status = Produce(output, inputs.ToString(), () =>
        {
            var writer = new BundleWriter();
            foreach (var asset in recipe.Assets)
            {
                compiler.AddTo(writer, recipe, asset);
            }

            return writer.ToArray();
        });
        _lines.Add($"{output}: {recipe.Assets.Count} asset(s), {SizeOf(output)}, {status}");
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

    private void CopyBuiltin()
    {
        var source = Path.Combine(_contentFolder, BuiltinSource);
        var files = Directory.Exists(source)
            ? Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(source, f).Replace(Path.DirectorySeparatorChar, '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList()
            : [];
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

        WriteAtomically(path, bytes);
        _written.Add(output);
        return "built";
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
            WriteAtomically(path, bytes);
        }
    }

    private string FullPath(string output) => Path.Combine(_outputFolder, output);

    private string SizeOf(string output) =>
        string.Create(CultureInfo.InvariantCulture, $"{new FileInfo(FullPath(output)).Length:N0} bytes");

    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".partial";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Code changes rebuild everything: deterministic compilation ties each module id to its source.</summary>
    private static string BuilderIdentity() =>
        typeof(ContentBuild).Assembly.ManifestModule.ModuleVersionId + "/" + typeof(BundleWriter).Assembly.ManifestModule.ModuleVersionId;

    private static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
