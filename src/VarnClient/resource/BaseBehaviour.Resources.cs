/*
 * Gives behaviours the sound, resource and object managers, and any caller the shader and font
 * managers, through CachedManager; each may be null.
 */
using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    protected static SoundManager? soundMgr => CachedManager<SoundManager>();

    protected static ResourceManager? resMgr => CachedManager<ResourceManager>();

    protected static ObjectManager? objMgr => CachedManager<ObjectManager>();

    public static ShaderManager? shaderMgr => CachedManager<ShaderManager>();

    public static FontManager? fontMgr => CachedManager<FontManager>();
}
