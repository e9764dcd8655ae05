using VarnCommon.Nrbf;

namespace VarnCommon.Data;

/// <summary>
/// A table of rows in file order with a lookup by each row's id. The three fields are the members a table file
/// records, in this order; whatever a file holds in <see cref="dics"/> is dropped on reading, and
/// <see cref="Initialize"/> rebuilds it from <see cref="items"/>.
/// </summary>
[Serializable]
public abstract class KeyedTable<TKey, TItem>
    where TKey : notnull
    where TItem : class
{
#pragma warning disable IDE1006, CA1051 // the recorded member names, in their order
    public string? name;

    [DiscardedOnRead]
    public Dictionary<TKey, TItem> dics = [];

    public List<TItem> items = [];
#pragma warning restore IDE1006, CA1051

    public List<TItem> Items => items;

    /// <summary>Replaces the lookup with one of the rows in order; a row id that occurs twice fails and keeps the old lookup.</summary>
    public void Initialize()
    {
        var lookup = new Dictionary<TKey, TItem>(items.Count);
        foreach (var item in items)
        {
            if (item is null)
            {
                throw new InvalidOperationException($"The table {name ?? GetType().Name} holds an empty row.");
            }

            var key = KeyOf(item);
            if (!lookup.TryAdd(key, item))
            {
                throw new InvalidOperationException($"The table {name ?? GetType().Name} holds the id {key} twice: ids are unique within a table.");
            }
        }

        dics = lookup;
    }

    public List<TItem> GetItems() => items;

    /// <summary>Appends a row; the lookup sees it only after the next <see cref="Initialize"/>.</summary>
    public void AddItem(TItem item) => items.Add(item);

    /// <summary>The row with this id, or none.</summary>
    public TItem? GetItemByKey(TKey key) => key is not null && dics.TryGetValue(key, out var item) ? item : null;

    protected abstract TKey KeyOf(TItem item);
}
