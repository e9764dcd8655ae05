using Morrowfenwick.Engine.Templates;
using VarnClient.Behaviour;
using VarnClient.Component;
using VarnClient.PathFinding;

namespace Morrowfenwick.Game;

/// <summary>The game's own components that its scenes and templates may name.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<Main>()
            .Register<TitleBackdrop>()
            .Register<FadeIn>()
            .Register<LuaBehaviour>()
            .Register<CLuaComponent>()
            .Register<CLuaAnimator>()
            .Register<CPrefabVar>()
            .Register<CMultiProgressBar>()
            .Register<Joystick>()
            .Register<AStarDebugger>();
    }
}
