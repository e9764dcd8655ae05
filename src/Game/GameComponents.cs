/*
 * Passes the game's component types to a ComponentRegistry in one chained run of generic calls, so
 * each type is checked at compile time. It keeps no state of its own: everything it adds lives in
 * the registry the caller hands in.
 */
using Morrowfenwick.Engine.Templates;
using VarnClient.Behaviour;
using VarnClient.Component;
using VarnClient.HUD;
using VarnClient.PathFinding;
using VarnClient.View;

namespace Morrowfenwick.Game;

/// <summary>The game's own components that its scenes and templates may name.</summary>
public static class GameComponents
{
    /// <summary>
    /// Adding a component that scenes or templates refer to means adding its type to this chain.
    /// Each call returns the object the next one is made on, so a new entry goes before the closing
    /// semicolon.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<Main>()
            .Register<Main_fgui>()
            .Register<RiseIntoView>()
            .Register<LuaBehaviour>()
            .Register<CLuaComponent>()
            .Register<CLuaAnimator>()
            .Register<CSwf>()
            .Register<CAnimActor>()
            .Register<CMultiProgressBar>()
            .Register<CUIParticle>()
            .Register<CParticleScale>()
            .Register<CCanvasAlpha>()
            .Register<TweenAnimation>()
            .Register<UIFrameAnimation>()
            .Register<CButton>()
            .Register<CText>()
            .Register<CFPSDisplay>()
            .Register<CEventObject>()
            .Register<CObjectFollow>()
            .Register<HUDObject>()
            .Register<FloatingText>()
            .Register<ViewObject>()
            .Register<SmoothFollow>()
            .Register<CameraCulling>()
            .Register<CullingRegister>()
            .Register<CameraBase>()
            .Register<CPrefabVar>()
            .Register<Joystick>()
            .Register<AStarDebugger>();
    }
}
