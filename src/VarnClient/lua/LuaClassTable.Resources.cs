/*
 * Exposes the managers for assets, shaders, sounds and object pools to scripts, along with the
 * pool type itself. Most members forward straight to the manager; the raw ones convert optional
 * arguments or a type name first. Loading calls take a callback that may be nil, and the lookups
 * by name are typed to return nil when there is no result, so scripts should check before use.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.LuaBinding;
using VarnClient.ObjectPool;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>The resource facade, shaders, sounds and pools as the scripts see them.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// The manifest and snapshot members forward unchanged. LoadAssetAsync returns nothing to the
    /// script; its outcome travels through the Lua function given as the fourth argument.
    /// </summary>
    private static void BindResourceManager(LuaState state) => state.Bind<ResourceManager>("ResourceManager", b => b
        .Extends<BaseManager>()
        .Constructor(() => new ResourceManager())
        .Method<string, Action?>("InitResManifest", (manager, name, initOK) => manager.InitResManifest(name, initOK))
        .Method<string, Action?>("InitResManifestFromStreamAssets", (manager, name, initOK) => manager.InitResManifestFromStreamAssets(name, initOK))
        .Method("TakeSnapshot", manager => manager.TakeSnapshot())
        .Method("ClearSnapshot", manager => manager.ClearSnapshot())
        .Method("DiffSnapshot", manager => manager.DiffSnapshot())
        .RawMethod("LoadAssetAsync", (manager, call) =>
        {
            // The asset names may be nil and are passed on as null, but bundle name and type name
            // have no fallback. ScriptAssetTypes turns the type name into a type and is told its
            // position, 3.
            var (abName, names, type) = (call.Get<string>(1), call.Get<string[]?>(2, null), ScriptAssetTypes.Of(call.Get<string>(3), 3));
            manager.LoadAssetAsync(abName, names, type, call.Get<LuaFunctionRef?>(4, null));
            return 0;
        })
        .Function("GetABCount", manager => manager.GetABCount())
        .Function("GetABNames", manager => manager.GetABNames()));

    /// <summary>
    /// AddShader and GetShader share the manager's name keys, so a script has to use the same name
    /// for both.
    /// </summary>
    private static void BindShaderManager(LuaState state) => state.Bind<ShaderManager>("ShaderManager", b => b
        .Extends<BaseManager>()
        .Constructor(() => new ShaderManager())
        .Method<Action?>("LoadShaders", (manager, initOK) => manager.LoadShaders(initOK))
        .Method<string, ShaderAsset>("AddShader", (manager, name, shader) => manager.AddShader(name, shader))
        .Function<string, ShaderAsset?>("GetShader", (manager, name) => manager.GetShader(name)));

    /// <summary>
    /// CanPlayBackSound only reports; PlayBacksound takes its own canPlay flag, so the script has
    /// to pass the decision in.
    /// </summary>
    private static void BindSoundManager(LuaState state) => state.Bind<SoundManager>("SoundManager", b => b
        .Extends<BaseManager>()
        .Constructor(() => new SoundManager())
        .Method("Initialize", manager => manager.Initialize())
        .Function("CanPlayBackSound", manager => manager.CanPlayBackSound())
        .Method<string, bool>("PlayBacksound", (manager, name, canPlay) => manager.PlayBacksound(name, canPlay))
        .Function("CanPlaySoundEffect", manager => manager.CanPlaySoundEffect())
        .Method<string>("Play", (manager, path) => manager.Play(path))
        .Function<string, AudioClip?>("Get", (manager, key) => manager.Get(key)));

    /// <summary>
    /// CreatePool takes four required arguments and a fifth that falls back to true. GetPool
    /// returns the pool, while Get returns an object by pool name; Release takes just the object.
    /// </summary>
    private static void BindObjectManager(LuaState state) => state.Bind<ObjectManager>("ObjectManager", b => b
        .Extends<BaseManager>()
        .RawMethod("CreatePool", (manager, call) => call.Return(manager.CreatePool(
            call.Get<string>(1), call.Get<int>(2), call.Get<int>(3), call.Get<ObjectTemplate>(4), call.Get(5, true))))
        .Function<string, SceneObjectPool?>("GetPool", (manager, name) => manager.GetPool(name))
        .Function<string, SceneObject?>("Get", (manager, name) => manager.Get(name))
        .Method<SceneObject?>("Release", (manager, node) => manager.Release(node)));

    /// <summary>
    /// A read-only view for scripts. The available count is computed from the stack on each read,
    /// so it changes as objects are taken and returned.
    /// </summary>
    private static void BindSceneObjectPool(LuaState state) => state.Bind<SceneObjectPool>("SceneObjectPool", b => b
        .Property("poolName", pool => pool.poolName)
        .Property("poolSize", pool => pool.poolSize)
        .Property("maxSize", pool => pool.maxSize)
        .Property("available", pool => pool.availableObjStack.Count));
}
