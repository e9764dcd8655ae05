namespace Morrowfenwick.Engine.Bundles;

/// <summary>The kind of an asset in a bundle, stored as one byte in the bundle's table.</summary>
public enum BundleAssetType : byte
{
    /// <summary>A scene-object template as JSON.</summary>
    Template = 1,

    /// <summary>An RGBA8 image.</summary>
    Texture = 2,

    /// <summary>A rectangle of a texture in the same bundle, with pivot and pixels per unit.</summary>
    Sprite = 3,

    /// <summary>A frame animation over sprites of the same bundle.</summary>
    Clip = 4,

    /// <summary>A 16-bit PCM WAV file.</summary>
    Audio = 5,

    /// <summary>A TrueType file.</summary>
    Font = 6,

    /// <summary>A vertex and a fragment GLSL source.</summary>
    Shader = 7,

    /// <summary>Text or bytes, handed out as they are.</summary>
    Text = 8,

    /// <summary>The list of bundles and their dependencies.</summary>
    Manifest = 9,
}
