namespace Morrowfenwick.Engine.Storage;

/// <summary>
/// Small values kept between runs by key: integers, floats and strings. A key holds one type at a time;
/// reading it as another type gives the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the values now.</summary>
    void Save();

    /// <summary>Writes the values if they changed since the last save; the host calls it once a frame.</summary>
    void SaveIfChanged();
}
