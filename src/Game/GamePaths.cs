using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Game;

/// <summary>
/// Where the game reads and writes. Built-in resources sit beside the executable; the writable folders
/// are beside it too, or under the folder given with --data-dir. Preferences live in the user's
/// configuration folder unless --data-dir is given.
/// </summary>
public sealed record GamePaths(string ApplicationFolder, string WritableRoot, string PreferencesFile)
{
    public string BuiltinResources => Path.Combine(ApplicationFolder, "Builtin");

    public static GamePaths For(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var application = AppContext.BaseDirectory;
        if (options.DataDirectory is null)
        {
            return new GamePaths(application, application, FilePreferenceStore.DefaultPath("Morrowfenwick"));
        }

        var root = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(root);
        return new GamePaths(application, root, Path.Combine(root, "preferences.json"));
    }
}
