using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Game;

/// <summary>
/// Where the game reads and writes. What ships with the game sits in "Packaged/" beside the executable: the
/// bundle folder "res/" and the built-in resources "Builtin/", as the content builder lays them out. The
/// writable folders are beside the executable too, or under the folder given with --data-dir. Preferences
/// live in the user's configuration folder unless --data-dir is given.
/// </summary>
public sealed record GamePaths(string ApplicationFolder, string WritableRoot, string PreferencesFile)
{
    public const string PackagedFolder = "Packaged";

    public string BuiltinResources => Path.Combine(ApplicationFolder, PackagedFolder, "Builtin");

    public static GamePaths For(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var application = options.ApplicationDirectory is null ? AppContext.BaseDirectory : Path.GetFullPath(options.ApplicationDirectory);
        if (options.DataDirectory is null)
        {
            return new GamePaths(application, application, FilePreferenceStore.DefaultPath("Morrowfenwick"));
        }

        var root = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(root);
        return new GamePaths(application, root, Path.Combine(root, "preferences.json"));
    }
}
