using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnCommon.Data;

namespace VarnClient.Utility;

/// <summary>Where the client's data lives: the writable data folder, the read-only packaged content, the version files.</summary>
public static partial class Util
{
    /// <summary>The packaged content folder's name inside the application's folder.</summary>
    public const string PackagedContentFolder = "Packaged";

    private static string? _applicationDataPath;
    private static string? _writableRoot;

    /// <summary>The application's own folder, which holds its packaged content; without a closing "/".</summary>
    public static string ApplicationDataPath
    {
        get => _applicationDataPath ?? WithoutClosingSeparator(AppContext.BaseDirectory);
        set => _applicationDataPath = value is null ? null : WithoutClosingSeparator(Path.GetFullPath(value));
    }

    /// <summary>
    /// The folder the client may write below; the game sets it at start (the application's folder, or the folder
    /// given on its command line). On a mobile platform it stands for the per-user persistent storage folder.
    /// </summary>
    public static string WritableRoot
    {
        get => _writableRoot ?? ApplicationDataPath;
        set => _writableRoot = value is null ? null : WithoutClosingSeparator(Path.GetFullPath(value));
    }

    /// <summary>The writable data folder, ending in "/"; worked out on every call, so the switches may change it.</summary>
    public static string DataPath => AppConst.Platform switch
    {
        AppPlatform.Android or AppPlatform.Ios => WritableRoot + "/" + AppConst.AppName + "/",
        _ when AppConst.DebugMode => WritableRoot + "/res/",
        _ => WritableRoot + "/PersistentData/",
    };

    /// <summary>The read-only packaged content folder, ending in "/".</summary>
    public static string AppContentPath() => AppConst.Platform == AppPlatform.Ios
        ? ApplicationDataPath + "/Raw/"
        : ApplicationDataPath + "/" + PackagedContentFolder + "/";

    /// <summary>The version in a version file; none when the file does not exist or its text is not a version.</summary>
    public static VersionInfo? GetVersionInfo(string verfile)
    {
        ArgumentNullException.ThrowIfNull(verfile);
        return File.Exists(verfile) ? InitVersionInfo(File.ReadAllText(verfile)) : null;
    }

    /// <summary>The version in a version text; an empty or malformed text is logged and gives none.</summary>
    public static VersionInfo? InitVersionInfo(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Log.Error("InitVersionInfo  content is null ");
            return null;
        }

        if (!VersionInfo.TryParse(content, out var version, out var error))
        {
            Log.Error("InitVersionInfo " + error);
        }

        return version;
    }

    /// <summary>Forgets the folders set by the game or a test, so the defaults apply again.</summary>
    internal static void ResetFolders()
    {
        _applicationDataPath = null;
        _writableRoot = null;
    }

    private static string WithoutClosingSeparator(string folder) => folder.Length > 1 ? folder.TrimEnd('/', '\\') : folder;
}
