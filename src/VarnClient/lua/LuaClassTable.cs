using Morrowfenwick.LuaBinding;

namespace VarnClient.Manager;

/// <summary>
/// The classes published to the scripts, one line each, in binding order: a class that takes over the
/// members of another is bound after it. Nothing else of the client or of .NET is visible to scripts.
/// </summary>
internal static partial class LuaClassTable
{
    private static readonly Action<LuaState>[] Classes =
    [
        BindVector2,
        BindVector3,
        BindColor,
        BindAppConst,
        BindBaseBehaviour,
        BindBaseObject,
        BindBaseManager,
        BindManagementCenter,
        BindComponent,
        BindGameBehaviour,
        BindCTimer,
        BindUtil,
        BindVersionInfo,
        BindLuaHelper,
        BindLuaBehaviour,
        BindCLuaComponent,
        BindCLuaAnimator,
        BindLevelType,
        BindMessenger,
        BindResourceManager,
        BindShaderManager,
        BindFontManager,
        BindSoundManager,
        BindObjectManager,
        BindSceneObjectPool,
        BindSceneObject,
        BindObjectTemplate,
        BindCamera,
        BindFrameTime,
        BindTween,
        BindEase,
        BindLoopMode,
        BindCanvas,
        BindUiRect,
        BindUiVisual,
        BindUiImage,
        BindUiText,
        BindTextAlignment,
        BindUiGroup,
        BindUiControl,
        BindUiButton,
        BindUiToggle,
        BindUiSlider,
        BindUiTextInput,
        BindUiEvent,
        BindUiBoolEvent,
        BindUiFloatEvent,
        BindUiStringEvent,
    ];

    public static void BindAll(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        RegisterCallbackShapes(state);
        foreach (var bind in Classes)
        {
            bind(state);
        }
    }
}
