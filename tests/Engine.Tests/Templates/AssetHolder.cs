using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Tests.Templates;

/// <summary>A component with a setting of every asset kind, a list of sprites, and one plain setting beside them.</summary>
public sealed class AssetHolder : Component
{
    public Sprite? Sprite { get; set; }

    public SpriteClip? Clip { get; set; }

    public Texture? Texture { get; set; }

    public FontFace? Font { get; set; }

    public AudioClip? Sound { get; set; }

    public ShaderAsset? Shader { get; set; }

    public ObjectTemplate? Template { get; set; }

    public TextAsset? Notes { get; set; }

    public Sprite[]? Frames { get; set; }

    public int Count { get; set; }
}
