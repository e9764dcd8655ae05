using System.Globalization;
using System.Text;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// Every bundle by name, in manifest order, with the bundles each one needs loaded first. Checked whole
/// when made: names are relative paths that stay inside the bundle folder, names are unique, dependencies
/// are listed bundles, and no bundle depends on itself through any chain.
/// </summary>
/// <remarks>
/// The manifest arrives with downloaded patches, so every walk over it is iterative and linear in its size:
/// no chain of dependencies, however long, can exhaust the stack or the time of the thread that reads it.
/// </remarks>
public sealed class BundleManifest
{
    /// <summary>The name the manifest is stored under in the manifest bundle.</summary>
    public const string AssetName = "BundleManifest";

    private readonly Dictionary<string, IReadOnlyList<string>> _direct = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly int[][] _directIndexes;

    // Each bundle's full list is walked once, when first asked for: loads ask again for every bundle they start.
    // The walks share one set of marks and one path, sized to the manifest, so a walk allocates only its list.
    private readonly IReadOnlyList<string>?[] _all;
    private readonly Lock _walkGate = new();
    private int[]? _reached;
    private (int Bundle, int Next)[]? _path;
    private int[]? _order;
    private int _walk;

    public BundleManifest(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> directDependencies)
    {
        ArgumentNullException.ThrowIfNull(directDependencies);
        var names = new List<string>();
        if (directDependencies.TryGetNonEnumeratedCount(out var listed))
        {
            names.Capacity = listed;
            _direct.EnsureCapacity(listed);
            _index.EnsureCapacity(listed);
        }

        foreach (var (name, dependencies) in directDependencies)
        {
            var problem = NameProblem(name);
            if (problem is not null)
            {
                throw new ArgumentException(
                    $"The manifest lists the bundle '{Shown(name)}', which is not a path inside the bundle folder: {problem}.", nameof(directDependencies));
            }

            if (!_direct.TryAdd(name, [.. dependencies]))
            {
                throw new ArgumentException($"The manifest lists the bundle '{name}' twice.", nameof(directDependencies));
            }

            _index.Add(name, names.Count);
            names.Add(name);
        }

        _directIndexes = new int[names.Count][];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var dependencies = _direct[name];
            var indexes = new int[dependencies.Count];
            seen.Clear();
            for (var d = 0; d < indexes.Length; d++)
            {
                var dependency = dependencies[d];
                if (!_index.TryGetValue(dependency, out indexes[d]) || dependency == name || !seen.Add(dependency))
                {
                    throw new ArgumentException(
                        $"The bundle '{name}' names '{Shown(dependency)}' as a dependency, which is unknown, itself or named twice.", nameof(directDependencies));
                }
            }

            _directIndexes[i] = indexes;
        }

        _all = new IReadOnlyList<string>?[names.Count];
        AllBundles = names;
        RefuseCircles();
    }

    public IReadOnlyList<string> AllBundles { get; }

    public bool Contains(string bundle) => _direct.ContainsKey(bundle);

    /// <summary>The bundles this one names itself; empty for a bundle the manifest does not list.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string bundle) => _direct.GetValueOrDefault(bundle) ?? [];

    /// <summary>Every bundle this one needs, directly or through others, each once, every one after the ones it needs.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundle)
    {
        if (!_index.TryGetValue(bundle, out var index))
        {
            return [];
        }

        lock (_walkGate)
        {
            return _all[index] ??= Collect(index);
        }
    }

    private IReadOnlyList<string> Collect(int bundle)
    {
        // Depth first, each bundle after its own dependencies in the order they are listed.
        var count = _directIndexes.Length;
        var reached = _reached ??= new int[count];
        var path = _path ??= new (int, int)[count];
        var order = _order ??= new int[count];
        var walk = ++_walk;
        var depth = 1;
        var found = 0;
        reached[bundle] = walk;
        path[0] = (bundle, 0);
        while (depth > 0)
        {
            var (name, next) = path[depth - 1];
            var dependencies = _directIndexes[name];
            if (next < dependencies.Length)
            {
                path[depth - 1].Next = next + 1;
                var dependency = dependencies[next];
                if (reached[dependency] != walk)
                {
                    reached[dependency] = walk;
                    path[depth++] = (dependency, 0);
                }
            }
            else
            {
                depth--;
                if (name != bundle)
                {
                    order[found++] = name;
                }
            }
        }

        return found == 0 ? [] : new BundleNameList(AllBundles, order.AsSpan(0, found).ToArray());
    }

    /// <summary>Why a name could not be a bundle file below the bundle folder, or null when it can.</summary>
    private static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "it is empty";
        }

        if (name[0] == '/')
        {
            return "it is absolute";
        }

        foreach (var c in name)
        {
            if (c is '\\' or ':' || char.IsControl(c))
            {
                return "it holds a backslash, a colon or a control character";
            }
        }

        foreach (var range in name.AsSpan().Split('/'))
        {
            if (name.AsSpan(range) is "" or "." or "..")
            {
                return "it has an empty, \".\" or \"..\" segment";
            }
        }

        return null;
    }

    /// <summary>A name as it can be shown in a message: control characters written as code points.</summary>
    private static string Shown(string? name)
    {
        var shown = new StringBuilder();
        foreach (var c in name ?? string.Empty)
        {
            shown.Append(char.IsControl(c) ? string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}") : c);
        }

        return shown.ToString();
    }

    private void RefuseCircles()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var onPath = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<(string Name, int Next)>();
        foreach (var root in AllBundles)
        {
            if (!done.Add(root))
            {
                continue;
            }

            onPath.Add(root);
            path.Add((root, 0));
            while (path.Count > 0)
            {
                var (name, next) = path[^1];
                var dependencies = _direct[name];
                if (next == dependencies.Count)
                {
                    path.RemoveAt(path.Count - 1);
                    onPath.Remove(name);
                    continue;
                }

                path[^1] = (name, next + 1);
                var dependency = dependencies[next];
                if (onPath.Contains(dependency))
                {
                    var circle = path.Select(p => p.Name).SkipWhile(p => p != dependency).Append(dependency);
                    throw new ArgumentException($"The bundles depend on each other in a circle: {string.Join(" → ", circle)}.");
                }

                if (done.Add(dependency))
                {
                    onPath.Add(dependency);
                    path.Add((dependency, 0));
                }
            }
        }
    }
}
