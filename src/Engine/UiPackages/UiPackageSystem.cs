using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.UiPackages;

/// <summary>
/// The UI package system of one host: screens described as data in packages, each read from a description bundle
/// with its sprites and fonts in a resource bundle, and built by component name under a UI object. Texts use the
/// font named by <see cref="DefaultFont"/> (found in the packages' resources), falling back to
/// <see cref="UiFonts.Default"/> for the characters it lacks.
/// </summary>
/// <remarks>
/// The bundles stay with whoever loaded them: removing a package forgets it and leaves its bundles loaded.
/// </remarks>
public sealed class UiPackageSystem
{
    /// <summary>The text asset of a description bundle that holds the package description.</summary>
    public const string DescriptionAsset = "UiPackage";

    private readonly List<UiPackage> _packages = [];
    private readonly Dictionary<string, (FontChain? Fallback, FontChain Chain)> _chains = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissingFonts = new(StringComparer.Ordinal);
    private string? _defaultFont;

    internal UiPackageSystem()
    {
    }

    /// <summary>The packages in the order they were added.</summary>
    public IReadOnlyList<UiPackage> Packages => _packages;

    /// <summary>The name of the font that texts without a font of their own use; none leaves them to <see cref="UiFonts.Default"/>.</summary>
    public string? DefaultFont
    {
        get => _defaultFont;
        set => _defaultFont = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Adds a package that carries its description and its resources in one bundle.</summary>
    public UiPackage AddPackage(AssetBundle bundle) => AddPackage(bundle, bundle);

    /// <summary>
    /// Reads and checks the description of <paramref name="description"/> and adds its package, whose sprites and fonts
    /// come from <paramref name="resources"/>. A bad description, a sprite the resources lack, or a package name that
    /// is taken is a <see cref="UiPackageException"/> and adds nothing.
    /// </summary>
    public UiPackage AddPackage(AssetBundle description, AssetBundle resources)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(resources);
        var text = ReadDescription(description);
        var read = UiPackageReader.Read(text.Bytes, description.Path);
        if (GetPackage(read.Name) is { } taken)
        {
            throw new UiPackageException(
                $"{description.Path}: the UI package '{read.Name}' has already been added from '{taken.DescriptionBundle.Path}'.");
        }

        var missing = read.SpriteNames.Where(name => !resources.Contains(name, typeof(Sprite))).ToList();
        if (missing.Count > 0)
        {
            throw new UiPackageException(
                $"{description.Path}: the UI package '{read.Name}' names sprites that '{resources.Path}' does not hold: {string.Join(", ", missing)}.");
        }

        var package = new UiPackage(this, read, description, resources);
        _packages.Add(package);
        _chains.Clear();
        return package;
    }

    public UiPackage? GetPackage(string name) =>
        _packages.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));

    /// <summary>Forgets a package; objects built from it keep working. Nothing when there is no such package.</summary>
    public void RemovePackage(string name)
    {
        if (_packages.RemoveAll(p => string.Equals(p.Name, name, StringComparison.Ordinal)) > 0)
        {
            _chains.Clear();
        }
    }

    /// <summary>Forgets every package and the default font, as a client that stops leaves the system.</summary>
    public void RemoveAllPackages()
    {
        _packages.Clear();
        _chains.Clear();
        _reportedMissingFonts.Clear();
        _defaultFont = null;
    }

    /// <summary>Builds a component of a package under <paramref name="parent"/>; an unknown package or component is an error.</summary>
    public SceneObject CreateObject(string packageName, string componentName, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        var package = GetPackage(packageName)
            ?? throw new UiPackageException(_packages.Count == 0
                ? $"There is no UI package '{packageName}': no package has been added."
                : $"There is no UI package '{packageName}'; there are {string.Join(", ", _packages.Select(static p => p.Name))}.");
        return package.CreateObject(componentName, parent);
    }

    /// <summary>
    /// The fonts a text of the packages draws with: the named font (or the default font) first, then the engine's
    /// default chain for what it lacks; none when no font is named, which leaves the text to the engine's default.
    /// </summary>
    internal FontChain? FontChainFor(string? fontName)
    {
        var name = fontName ?? _defaultFont;
        if (name is null)
        {
            return null;
        }

        var fallback = UiFonts.Default;
        if (_chains.TryGetValue(name, out var cached) && ReferenceEquals(cached.Fallback, fallback))
        {
            return cached.Chain;
        }

        var face = _packages.Select(p => p.Font(name)).FirstOrDefault(static f => f is not null);
        if (face is null)
        {
            if (_reportedMissingFonts.Add(name))
            {
                Log.Warning($"The UI packages hold no font '{name}'; their texts use the default fonts instead.");
            }

            return null;
        }

        var chain = new FontChain([face, .. fallback?.Fonts.Where(f => !ReferenceEquals(f, face)) ?? []]);
        _chains[name] = (fallback, chain);
        return chain;
    }

    private static TextAsset ReadDescription(AssetBundle description)
    {
        try
        {
            return description.LoadAsset(DescriptionAsset, typeof(TextAsset)) as TextAsset
                ?? throw new UiPackageException(
                    $"{description.Path}: this bundle holds no package description (a text asset named '{DescriptionAsset}').");
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new UiPackageException($"{description.Path}: the package description cannot be read: {e.Message}", e);
        }
    }
}
