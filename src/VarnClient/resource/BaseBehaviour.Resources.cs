using VarnClient.Manager;

public abstract partial class BaseBehaviour
{
    private static SoundManager? _soundMgr;
    private static ResourceManager? _resMgr;
    private static ObjectManager? _objMgr;
    private static ShaderManager? _shaderMgr;
    private static FontManager? _fontMgr;

    protected static SoundManager? soundMgr => CachedManager(ref _soundMgr);

    protected static ResourceManager? resMgr => CachedManager(ref _resMgr);

    protected static ObjectManager? objMgr => CachedManager(ref _objMgr);

    public static ShaderManager? shaderMgr => CachedManager(ref _shaderMgr);

    public static FontManager? fontMgr => CachedManager(ref _fontMgr);

    /// <summary>Drops the cached managers of a registry that tests build again.</summary>
    private static void ForgetResourceManagers()
    {
        _soundMgr = null;
        _resMgr = null;
        _objMgr = null;
        _shaderMgr = null;
        _fontMgr = null;
    }
}
