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
        BindAppConst,
        BindBaseBehaviour,
        BindBaseObject,
        BindBaseManager,
        BindManagementCenter,
        BindGameBehaviour,
        BindCTimer,
        BindUtil,
        BindLuaHelper,
        BindLuaBehaviour,
        BindCLuaComponent,
        BindCLuaAnimator,
        BindLevelType,
        BindSceneObject,
        BindUiButton,
        BindUiToggle,
        BindUiTextInput,
        BindNetworkManager,
        BindResultCode,
        BindProtoDescriptorSet,
        BindVarType,
        BindVarData,
        BindCMultiProgressBar,
        BindCPrefabVar,
    ];

    public static void BindAll(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (var bind in Classes)
        {
            bind(state);
        }
    }
}
