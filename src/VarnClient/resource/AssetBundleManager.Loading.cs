using System.Buffers;
using System.Collections;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Manager;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// Serves every open request of one bundle, in order, including those that join while it waits; a bundle
    /// that cannot be loaded is logged and its requests are answered with no assets, so none waits for good. The
    /// next request for it starts a fresh attempt. The assets of every request waiting at a time are read together,
    /// so a request is answered in the frame its last asset arrives.
    /// </summary>
    private IEnumerator OnLoadAsset(string abName, Type assetType)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info is null)
        {
            var load = LoadAssetBundle(abName);
            if (!load.Done.IsDone)
            {
                yield return load.Done;
            }

            info = GetLoadedAssetBundle(abName);
            if (info is null)
            {
                m_LoadRequests.Remove(abName, out var dropped);
                Log.Error("OnLoadAsset--->>>" + abName);
                foreach (var request in dropped ?? [])
                {
                    Answer(request, [], abName);
                }

                yield break;
            }
        }

        if (!m_LoadRequests.TryGetValue(abName, out var requests))
        {
            yield break;
        }

        // Re-reading the count: requests added while this routine waits are served in their turn.
        var served = 0;
        while (served < requests.Count)
        {
            var batch = new List<(LoadAssetRequest Request, AsyncOperation[] Loads)>(requests.Count - served);
            for (var i = served; i < requests.Count; i++)
            {
                var request = requests[i];
                batch.Add((request, StartLoads(info.m_AssetBundle, request.assetNames, assetType)));
            }

            served = requests.Count;
            foreach (var (_, loads) in batch)
            {
                foreach (var load in loads)
                {
                    if (!load.IsDone)
                    {
                        yield return load;
                    }
                }
            }

            foreach (var (request, loads) in batch)
            {
                Answer(request, Results(request.assetNames, loads, abName), abName);
                info.m_ReferencedCount++;
            }
        }

        m_LoadRequests.Remove(abName);
    }

    /// <summary>The loads of one request: every asset of the bundle without names, else one per name, in order.</summary>
    private static AsyncOperation[] StartLoads(AssetBundle bundle, string[]? assetNames, Type assetType)
    {
        if (assetNames is null)
        {
            return [BundleAssetLoads.All(bundle, assetType)];
        }

        var loads = new AsyncOperation[assetNames.Length];
        for (var i = 0; i < loads.Length; i++)
        {
            loads[i] = bundle.LoadAssetAsync(assetNames[i], assetType);
        }

        return loads;
    }

    /// <summary>What a request's loads gave, one element per name (none for a missing asset), or every asset.</summary>
    private static object?[] Results(string[]? assetNames, AsyncOperation[] loads, string abName)
    {
        if (assetNames is null)
        {
            return [.. Result((AsyncOperation<IReadOnlyList<object>>)loads[0], abName) ?? []];
        }

        var objects = new object?[loads.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = Result((AsyncOperation<object>)loads[i], abName);
        }

        return objects;
    }

    /// <summary>A request whose name resolves to no bundle, answered with no assets on the next frame.</summary>
    private static IEnumerator AnswerRefused(LoadAssetRequest request, string abName)
    {
        yield return null;
        Answer(request, [], abName);
    }

    /// <summary>
    /// Loads a bundle's file together with its dependencies, all read at once; the load is done when the file and
    /// every dependency it waits for have arrived. A bundle still loaded is never read again: only its missing
    /// dependencies are. A load already under way is joined, counting one more holder.
    /// </summary>
    private BundleLoad LoadAssetBundle(string abName)
    {
        return m_LoadedAssetBundles.ContainsKey(abName) ? LoadMissingDependencies(abName) : LoadFile(abName);
    }

    /// <summary>Starts the file load of a bundle that is not loaded, or joins the one under way.</summary>
    private BundleLoad LoadFile(string abName)
    {
        if (m_AssetBundleLoadingList.TryGetValue(abName, out var running))
        {
            // A dependency's load is joined once per bundle that needs it: this path takes nothing but the count.
            running.Asked++;
            return running;
        }

        return StartFile(abName);
    }

    /// <summary>Records the load under the bundle's name, starts its file and takes its dependencies.</summary>
    private BundleLoad StartFile(string abName)
    {
        var load = new BundleLoad();
        load.Expect();
        m_AssetBundleLoadingList.Add(abName, load);
        var file = AssetBundle.LoadAsync(GetAssetFullPath(abName), EngineHost.RequireCurrent());
        if (abName != AppConst.ResIndexFile)
        {
            LoadDependencies(abName, load);
        }

        file.Completed += _ =>
        {
            if (file.Succeeded)
            {
                m_LoadedAssetBundles.Add(abName, new AssetBundleInfo(file.Result!, load.Asked));
            }
            else
            {
                Log.Error(file.Error!);
            }

            m_AssetBundleLoadingList.Remove(abName);
            load.Arrived();
        };
        load.Arrived();
        return load;
    }

    /// <summary>
    /// Records the manifest's dependencies once and takes one reference on each: a loaded one is counted, any
    /// other is loaded (or its running load joined), which counts it as well, and <paramref name="load"/> waits for it.
    /// </summary>
    private void LoadDependencies(string abName, BundleLoad load)
    {
        if (m_Dependencies.ContainsKey(abName))
        {
            // Recorded by an earlier attempt whose own file failed: those references are held already.
            load.WaitFor(LoadMissingDependencies(abName));
            return;
        }

        var dependencies = m_AssetBundleManifest?.GetAllDependencies(abName) ?? [];
        if (dependencies.Count == 0)
        {
            return;
        }

        m_Dependencies.Add(abName, dependencies);
        for (var i = 0; i < dependencies.Count; i++)
        {
            var dependency = dependencies[i];
            if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
            {
                loaded.m_ReferencedCount++;
            }
            else
            {
                load.WaitFor(LoadFile(dependency));
            }
        }
    }

    private BundleLoad LoadMissingDependencies(string abName)
    {
        var gate = new BundleLoad();
        var dependencies = m_Dependencies.GetValueOrDefault(abName) ?? [];
        for (var i = 0; i < dependencies.Count; i++)
        {
            var dependency = dependencies[i];
            if (!m_LoadedAssetBundles.ContainsKey(dependency))
            {
                gate.WaitFor(LoadAssetBundle(dependency));
            }
        }

        gate.Arrived();
        return gate;
    }

    private static T? Result<T>(AsyncOperation<T> operation, string abName)
        where T : class
    {
        if (operation.Succeeded)
        {
            return operation.Result;
        }

        Log.Warning($"{abName}: {operation.Error}");
        return null;
    }

    /// <summary>One failing callback is logged and does not cost the other requests their answers.</summary>
    private static void Answer(LoadAssetRequest request, object?[] objects, string abName)
    {
        try
        {
            request.Answer(objects);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A callback of a request for the bundle '{abName}' failed");
        }
    }

    /// <summary>
    /// A load that is done once everything it waits for has arrived. It starts held by a gate, released when it
    /// has been set up, so that it cannot finish while its waits are still being added. Those who wait for it are
    /// told in turn when it finishes: a chain of dependencies finishes in the frame its last file arrives.
    /// </summary>
    private sealed class BundleLoad
    {
        // A load is waited for by every later bundle that needs it, directly or not: with long chains the lists of
        // waiters add up to the square of the bundles. They live on pooled arrays, given back as the load finishes.
        private const int FirstWaiters = 16;
        private int _pending = 1;
        private BundleLoad[]? _waiters;
        private int _waiterCount;

        public AsyncOperation Done { get; } = new();

        /// <summary>The loads asked for while this one runs; the bundle's first reference count.</summary>
        public int Asked { get; set; } = 1;

        public void Expect() => _pending++;

        public void WaitFor(BundleLoad other)
        {
            if (other.Done.IsDone || other == this)
            {
                return;
            }

            _pending++;
            other.AddWaiter(this);
        }

        public void Arrived()
        {
            if (--_pending > 0)
            {
                return;
            }

            Done.Complete();
            if (_waiters is { } waiters)
            {
                var count = _waiterCount;
                _waiters = null;
                _waiterCount = 0;
                for (var i = 0; i < count; i++)
                {
                    waiters[i].Arrived();
                }

                ArrayPool<BundleLoad>.Shared.Return(waiters, clearArray: true);
            }
        }

        private void AddWaiter(BundleLoad waiter)
        {
            if (_waiters is null)
            {
                _waiters = ArrayPool<BundleLoad>.Shared.Rent(FirstWaiters);
            }
            else if (_waiterCount == _waiters.Length)
            {
                var grown = ArrayPool<BundleLoad>.Shared.Rent(_waiterCount * 2);
                _waiters.AsSpan().CopyTo(grown);
                ArrayPool<BundleLoad>.Shared.Return(_waiters, clearArray: true);
                _waiters = grown;
            }

            _waiters[_waiterCount++] = waiter;
        }
    }
}
