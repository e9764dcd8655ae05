/*
 * Keeps typed preferences in a dictionary and tracks whether a change waits to be saved. Setters
 * go through Put and typed getters through TryGet, both under one lock. Put and the deletes raise
 * Changed, SaveIfChanged calls Save only while it is set, and Save clears it. A derived store
 * fills the dictionary with Load, writes out a Snapshot in its own Save and then calls the base
 * Save.
 */
namespace Morrowfenwick.Engine.Storage;

/// <summary>Preferences that live as long as the object; the base of the file store and the store of tests.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    protected bool Changed { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var value) && value.Type == PreferenceType.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var value) && value.Type == PreferenceType.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var value) && value.Type == PreferenceType.String ? value.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, new PreferenceValue(PreferenceType.Int, Int: value));

    public void SetFloat(string key, float value) => Put(key, new PreferenceValue(PreferenceType.Float, Float: value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new PreferenceValue(PreferenceType.String, String: value));
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            // Or-ing keeps an earlier change waiting to be saved when the key is absent.
            Changed |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            Changed |= _values.Count > 0;
            _values.Clear();
        }
    }

    public virtual void Save() => Changed = false;

    public void SaveIfChanged()
    {
        if (Changed)
        {
            Save();
        }
    }

    /// <summary>A copy of every value, for writing them out.</summary>
    protected Dictionary<string, PreferenceValue> Snapshot()
    {
        lock (_lock)
        {
            // The values are immutable records, so copying the dictionary is enough, and the
            // caller can write it out without holding the lock.
            return new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Replaces all values but leaves Changed alone, so values just read from a file do not cause a
    /// save.
    /// </summary>
    protected void Load(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        lock (_lock)
        {
            _values.Clear();
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }
        }
    }

    private bool TryGet(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out value!);
        }
    }

    private void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // Record equality compares type and value: setting 5 over 5 returns with Changed
            // untouched, while float 1 over int 1 is stored.
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _values[key] = value;
            Changed = true;
        }
    }
}
