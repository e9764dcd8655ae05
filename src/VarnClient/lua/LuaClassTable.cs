/*
 * Builds the script-visible API of one VM by running an ordered list of binder delegates against
 * it. LuaManager.Initialize calls BindAll after registering the C modules and before running the
 * main script, so the classes exist when the first script line executes. The binders are methods
 * of this partial class, and each receives the VM as its argument.
 */
using Morrowfenwick.LuaBinding;
using VarnClient.Data;
using VarnClient.View;
using VarnCommon.Data;

namespace VarnClient.Manager;

/// <summary>
/// The classes published to the scripts, one line each, in binding order: a class that takes over the
/// members of another is bound after it. Nothing else of the client or of .NET is visible to scripts.
/// </summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// Order matters here: CPrefabVar extends GameBehaviour, so BindGameBehaviour stands well
    /// before BindCPrefabVar. A binder missing from this list is not run by BindAll. Generic
    /// binders need a lambda to fix their type arguments and script name, as with BindMap for uint
    /// and ChapterData, published as "ChapterDataMap". The lambdas are static and capture nothing,
    /// so the array holds no VM and can serve a later one.
    /// </summary>
    private static readonly Action<LuaState>[] Classes =
    [
        BindVector2,
        BindVector3,
        BindColor,
        BindAppConst,
        BindBaseBehaviour,
        BindBaseObject,
        BindBaseManager,
        BindGameManager,
        BindManagementCenter,
        BindComponent,
        BindGameBehaviour,
        BindCTimer,
        BindUtil,
        BindVersionInfo,
        BindGameSettings,
        BindLuaHelper,
        BindLuaBehaviour,
        BindCLuaComponent,
        BindCLuaAnimator,
        BindCMultiProgressBar,
        BindCObjectFollow,
        BindFollowType,
        BindHUDObject,
        BindBattleViewManager,
        BindNPCManager,
        static state => BindMap<long, INPCView>(state, "NpcViewMap"),
        BindViewObject,
        BindNPCView,
        BindRoleView,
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
        BindStoredPreferences,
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
        BindUiPackages,
        BindUiPackage,
        BindUiList,
        BindNetworkManager,
        BindResultCode,
        BindProtoDescriptorSet,
        BindConfigManager,
        BindTableManager,
        static state => BindTable<NpcTable, int, NpcTableItem>(state, "NpcTable"),
        static state => BindTable<GlobalConfigTable, string, GlobalConfigTableItem>(state, "GlobalConfigTable"),
        static state => BindTable<ItemTable, int, ItemTableItem>(state, "ItemTable"),
        static state => BindTable<QualityTable, int, QualityTableItem>(state, "QualityTable"),
        BindNpcTableItem,
        BindGlobalConfigTableItem,
        BindItemTableItem,
        BindQualityTableItem,
        BindMapData,
        BindChapterData,
        BindDungeonData,
        BindDialogData,
        BindEventNames,
        static state => BindMap<uint, ChapterData>(state, "ChapterDataMap"),
        static state => BindMap<uint, DungeonData>(state, "DungeonDataMap"),
        static state => BindList<uint>(state, "UIntList"),
        static state => BindList<NpcTableItem>(state, "NpcTableItemList"),
        static state => BindList<GlobalConfigTableItem>(state, "GlobalConfigTableItemList"),
        static state => BindList<ItemTableItem>(state, "ItemTableItemList"),
        static state => BindList<QualityTableItem>(state, "QualityTableItemList"),
        BindVarType,
        BindVarData,
        BindCPrefabVar,
    ];

    /// <summary>
    /// Binds everything in one pass. An exception from a binder stops the loop with the later
    /// classes unbound; LuaManager.Initialize then closes the VM and rethrows, so no script runs
    /// against a partial API.
    /// </summary>
    public static void BindAll(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Runs ahead of the class loop, so the callback shapes are already registered when the
        // first binder executes.
        RegisterCallbackShapes(state);
        // Array order is execution order, which is what keeps a base class bound before the
        // classes extending it.
        foreach (var bind in Classes)
        {
            bind(state);
        }
    }
}
