using Morrowfenwick.Engine.Animation;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Engine.Templates;

/// <summary>The engine's own components that templates may name.</summary>
internal static class EngineComponentTypes
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        registry
            .Register<Camera>()
            .Register<SpriteRenderer>()
            .Register<TileMap>()
            .Register<AnimationController>()
            .Register<ClipPlayer>()
            .Register<AudioSource>();
        Ui.UiComponentTypes.RegisterAll(registry);
    }
}
