using System.Collections;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// Bundle names held as their positions in the manifest: a full list of dependencies takes four bytes a name
/// instead of a reference, and long chains make those lists the bulk of what a manifest keeps.
/// </summary>
internal sealed class BundleNameList : IReadOnlyList<string>
{
    private readonly IReadOnlyList<string> _names;
    private readonly int[] _indexes;

    public BundleNameList(IReadOnlyList<string> names, int[] indexes)
    {
        _names = names;
        _indexes = indexes;
    }

    public int Count => _indexes.Length;

    public string this[int index] => _names[_indexes[index]];

    public IEnumerator<string> GetEnumerator()
    {
        foreach (var index in _indexes)
        {
            yield return _names[index];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
