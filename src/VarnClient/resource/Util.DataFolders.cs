using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnCommon.Data;

namespace VarnClient.Utility;

/// <summary>Where the client's data lives: the writable data folder, the read-only packaged content, the version files.</summary>
public static partial class Util
{
    /// <summary>The packaged content folder's name inside the application's folder.</summary>
    public const string PackagedContentFolder = "Packaged";

    /// <summary>
    /// The application's own folder, which holds its packaged content; without a closing "/". A session starts with
    /// the engine host's application folder; none puts that back.
    /// </summary>
    public static string ApplicationDataPath
    {
        get => ClientSession.Require().ApplicationDataPath;
        set
        {
            var session = ClientSession.Require();
            session.ApplicationDataPath = value is null ? session.Host.ApplicationFolder : WithoutClosingSeparator(Path.GetFullPath(value));
        }
    }

    /// <summary>
    /// The folder the client may write below: the engine host's writable folder (the application's folder, or the
    /// folder given on the game's command line); none puts that back. On a mobile platform it stands for the
    /// per-user persistent storage folder.
    /// </summary>
    public static string WritableRoot
    {
        get => ClientSession.Require().WritableRoot;
        set
        {
            var session = ClientSession.Require();
            session.WritableRoot = value is null ? session.Host.WritableFolder : WithoutClosingSeparator(Path.GetFullPath(value));
        }
    }

    /// <summary>The writable data folder, ending in "/"; worked out on every call, so the switches may change it.</summary>
    public static string DataPath => AppConst.Platform switch
    {
        AppPlatform.Android or AppPlatform.Ios => WritableRoot + "/" + AppConst.AppName + "/",
        _ when AppConst.DebugMode => WritableRoot + "/res/",
        _ => WritableRoot + "/PersistentData/",
    };

    /// <summary>The read-only packaged content folder, ending in "/".</summary>
    public static string AppContentPath() => AppContentFile(string.Empty, string.Empty);

    /// <summary>
    /// The file <paramref name="name"/> of the packaged content's subfolder <paramref name="folder"/> (ending in "/"
    /// unless empty), made as one string: bundle loads make one such path for every bundle.
    /// </summary>
    public static string AppContentFile(string folder, string name) => AppConst.Platform == AppPlatform.Ios
        ? string.Concat(ApplicationDataPath, "/Raw/", folder, name)
        : string.Concat(ApplicationDataPath, "/" + PackagedContentFolder + "/", folder, name);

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

    private static string WithoutClosingSeparator(string folder) => folder.Length > 1 ? folder.TrimEnd('/', '\\') : folder;
}
