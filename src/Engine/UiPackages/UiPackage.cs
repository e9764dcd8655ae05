using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.UiPackages;

/// <summary>
/// A package the UI package system holds: its checked description, the bundle it was read from and the bundle its
/// sprites and fonts come from (the same bundle for a package that carries both).
/// </summary>
public sealed class UiPackage
{
    private readonly UiPackageSystem _owner;

    internal UiPackage(UiPackageSystem owner, UiPackageDescription description, AssetBundle descriptionBundle, AssetBundle resourceBundle)
    {
        _owner = owner;
        Description = description;
        DescriptionBundle = descriptionBundle;
        ResourceBundle = resourceBundle;
    }

    public string Name => Description.Name;

    public UiPackageDescription Description { get; }

    public AssetBundle DescriptionBundle { get; }

    public AssetBundle ResourceBundle { get; }

    public IReadOnlyList<string> ComponentNames => [.. Description.Components.Select(static c => c.Name)];

    public bool HasComponent(string componentName) => Description.Find(componentName) is not null;

    /// <summary>Builds a component under <paramref name="parent"/>; an unknown name is an error that lists the known ones.</summary>
    public SceneObject CreateObject(string componentName, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(componentName);
        ArgumentNullException.ThrowIfNull(parent);
        var component = Description.Find(componentName)
            ?? throw new UiPackageException(
                $"The UI package '{Name}' has no component '{componentName}'; it has {string.Join(", ", ComponentNames)}.");
        return new UiPackageBuilder(this, _owner).Build(component, parent);
    }

    /// <summary>A sprite of the resources; the package was checked to hold every sprite its description names.</summary>
    internal Sprite Sprite(string name) =>
        ResourceBundle.LoadAsset(name, typeof(Sprite)) as Sprite
        ?? throw new UiPackageException($"The UI package '{Name}' names the sprite '{name}', which '{ResourceBundle.Path}' does not hold.");

    internal FontFace? Font(string name) => ResourceBundle.IsUnloaded ? null : ResourceBundle.LoadAsset(name, typeof(FontFace)) as FontFace;
}
