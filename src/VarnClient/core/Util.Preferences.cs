using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Storage;

namespace VarnClient.Utility;

/// <summary>Stored preferences under the game's key prefix, in the preference store of the running engine.</summary>
public static partial class Util
{
    /// <summary>The game prefix with one more "_".</summary>
    public const string PreferenceKeyPrefix = AppConst.AppPrefix + "_";

    private static IPreferenceStore Preferences => EngineHost.RequireCurrent().Preferences;

    public static string GetKey(string key) => PreferenceKeyPrefix + key;

    /// <summary>The stored integer, or 0 when there is none.</summary>
    public static int GetInt(string key) => Preferences.GetInt(GetKey(key));

    /// <summary>The stored text, or the empty text when there is none.</summary>
    public static string GetString(string key) => Preferences.GetString(GetKey(key));

    public static bool HasKey(string key) => Preferences.HasKey(GetKey(key));

    /// <summary>Replaces whatever the key held, of any type, with the integer.</summary>
    public static void SetInt(string key, int value)
    {
        var store = Preferences;
        store.DeleteKey(GetKey(key));
        store.SetInt(GetKey(key), value);
    }

    /// <summary>Replaces whatever the key held, of any type, with the text.</summary>
    public static void SetString(string key, string value)
    {
        var store = Preferences;
        store.DeleteKey(GetKey(key));
        store.SetString(GetKey(key), value);
    }

    public static void RemoveData(string key) => Preferences.DeleteKey(GetKey(key));
}
