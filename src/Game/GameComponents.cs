using Morrowfenwick.Engine.Templates;
using VarnClient.Behaviour;
using VarnClient.Component;

namespace Morrowfenwick.Game;

/// <summary>The game's own components that its scenes and templates may name.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<Main>()
            .Register<ResourcePreparation>()
            .Register<FadeIn>()
            .Register<LuaBehaviour>()
            .Register<CLuaComponent>()
            .Register<CLuaAnimator>();
    }
}
