using System.Diagnostics.CodeAnalysis;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Resources;

/// <summary>
/// Turns the asset references of templates into assets when a template is built: built-in paths through the
/// built-in resources, bundle assets through the bundles that the resource facade has loaded and lends it.
/// </summary>
/// <remarks>
/// A template is built at once, so its references resolve only to what is at hand: a bundle it names must be
/// loaded before it is built, which the bundle manifest arranges when the template's own bundle depends on it.
/// </remarks>
public sealed class AssetResolver
{
    private readonly BuiltinResources _builtin;

    internal AssetResolver(BuiltinResources builtin)
    {
        _builtin = builtin;
    }

    /// <summary>The loaded bundles, set by the resource facade while it runs; none before it starts and after it stops.</summary>
    public ILoadedBundles? Bundles { get; set; }

    /// <summary>
    /// The asset the reference names, of the type asked for; false with a reason ("what is there is of type
    /// SpriteClip, not Sprite", "that bundle is not loaded") when there is none.
    /// </summary>
    public bool TryResolve(AssetReference reference, Type type, [NotNullWhen(true)] out object? asset, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(type);
        asset = null;
        if (!BundleAssetTypes.IsAsset(type))
        {
            failure = $"{type.Name} is not a kind of asset";
            return false;
        }

        try
        {
            failure = reference.Builtin is { } path ? FromBuiltin(path, type, out asset) : FromBundle(reference, type, out asset);
        }
        catch (Exception e) when (e is BundleFormatException or InvalidDataException or InvalidOperationException or TemplateException or IOException)
        {
            failure = e.Message.TrimEnd('.');
        }

        return failure is null;
    }

    private string? FromBuiltin(string path, Type type, out object? asset)
    {
        asset = _builtin.Load(path, type);
        if (asset is not null)
        {
            return null;
        }

        var present = _builtin.TypesAt(path);
        return present.Count > 0
            ? $"what is there is of type {string.Join(" and ", present.Select(t => t.Name))}, not {type.Name}"
            : $"there is no built-in {type.Name} at that path";
    }

    private string? FromBundle(AssetReference reference, Type type, out object? asset)
    {
        asset = null;
        if (Bundles is not { } bundles)
        {
            return "no bundles are loaded yet (the resource facade has not started)";
        }

        var bundle = bundles.FindLoaded(reference.Bundle!);
        if (bundle is null)
        {
            return "that bundle is not loaded (load it first, or make it a dependency of the bundle that holds the template)";
        }

        asset = bundle.LoadAsset(reference.Asset!, type);
        if (asset is not null)
        {
            return null;
        }

        var present = bundle.Assets.Where(a => a.Name == reference.Asset).Select(a => BundleAssetTypes.TypeOf(a.Type).Name).ToList();
        return present.Count > 0
            ? $"what is there is of type {string.Join(" and ", present)}, not {type.Name}"
            : $"the bundle '{bundle.Path}' holds no {type.Name} of that name";
    }
}
