namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// Every bundle by name, in manifest order, with the bundles each one needs loaded first. Checked whole
/// when made: names are unique, dependencies are listed bundles, and no bundle depends on itself through
/// any chain.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>The name the manifest is stored under in the manifest bundle.</summary>
    public const string AssetName = "BundleManifest";

    private readonly Dictionary<string, IReadOnlyList<string>> _direct = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<string>> _all = new(StringComparer.Ordinal);

    public BundleManifest(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> directDependencies)
    {
        ArgumentNullException.ThrowIfNull(directDependencies);
        var names = new List<string>();
        foreach (var (name, dependencies) in directDependencies)
        {
            if (string.IsNullOrEmpty(name) || !_direct.TryAdd(name, [.. dependencies]))
            {
                throw new ArgumentException($"The manifest lists the bundle '{name}' twice or without a name.", nameof(directDependencies));
            }

            names.Add(name);
        }

        foreach (var (name, dependencies) in _direct)
        {
            foreach (var dependency in dependencies)
            {
                if (!_direct.ContainsKey(dependency) || dependency == name || dependencies.Count(d => d == dependency) > 1)
                {
                    throw new ArgumentException(
                        $"The bundle '{name}' names '{dependency}' as a dependency, which is unknown, itself or named twice.", nameof(directDependencies));
                }
            }
        }

        AllBundles = names;
        CollectAll(names);
    }

    public IReadOnlyList<string> AllBundles { get; }

    public bool Contains(string bundle) => _direct.ContainsKey(bundle);

    /// <summary>The bundles this one names itself; empty for a bundle the manifest does not list.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string bundle) => _direct.GetValueOrDefault(bundle) ?? [];

    /// <summary>Every bundle this one needs, directly or through others, each once, every one after the ones it needs.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundle) => _all.GetValueOrDefault(bundle) ?? [];

    /// <summary>
    /// Builds every bundle's full list from its dependencies' lists, each worked out once and in an order where a
    /// bundle comes after everything it needs, so the work grows with the lists themselves rather than with a search
    /// per bundle. A bundle met again while the bundles it needs are being ordered closes a circle.
    /// </summary>
    private void CollectAll(List<string> names)
    {
        var order = new List<string>(names.Count);
        var state = new Dictionary<string, bool>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var name in names)
        {
            Order(name);
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in order)
        {
            seen.Clear();
            var list = new List<string>();
            foreach (var dependency in _direct[name])
            {
                foreach (var needed in _all[dependency])
                {
                    if (seen.Add(needed))
                    {
                        list.Add(needed);
                    }
                }

                if (seen.Add(dependency))
                {
                    list.Add(dependency);
                }
            }

            _all[name] = list;
        }

        void Order(string name)
        {
            if (state.TryGetValue(name, out var done))
            {
                if (!done)
                {
                    throw new ArgumentException(
                        $"The bundles depend on each other in a circle: {string.Join(" → ", path.SkipWhile(p => p != name).Append(name))}.");
                }

                return;
            }

            state[name] = false;
            path.Add(name);
            foreach (var dependency in _direct[name])
            {
                Order(dependency);
            }

            path.RemoveAt(path.Count - 1);
            state[name] = true;
            order.Add(name);
        }
    }
}
