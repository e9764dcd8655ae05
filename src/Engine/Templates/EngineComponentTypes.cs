/*
 * Fills a ComponentRegistry with the engine's component types, called by
 * ComponentRegistry.CreateWithEngineTypes on a new registry. The calls here pass no name, so each
 * type goes in under its class name, and renaming a class changes the name templates must use.
 */
using Morrowfenwick.Engine.Animation;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Particles;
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
            .Register<WorldText>()
            .Register<TileMap>()
            .Register<AnimationController>()
            .Register<ClipRenderer>()
            .Register<ClipPlayer>()
            .Register<ParticleSystem>()
            .Register<ParticleRenderer>()
            .Register<AudioSource>()
            .Register<Diagnostics.DebugConsole>();
        // Adds to the same registry, where a name already taken by another type throws.
        Ui.UiComponentTypes.RegisterAll(registry);
    }
}
