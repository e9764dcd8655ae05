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
    /// next request for it starts a fresh attempt.
    /// </summary>
    private IEnumerator OnLoadAsset(string abName, Type assetType)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info is null)
        {
            yield return OnLoadAssetBundle(abName);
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

        // By index and re-reading the count: requests added while this routine waits are served in their turn.
        for (var i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            var objects = new List<object?>();
            if (request.assetNames is null)
            {
                var all = BundleAssetLoads.All(info.m_AssetBundle, assetType);
                yield return all;
                objects.AddRange(Result(all, abName) ?? []);
            }
            else
            {
                foreach (var assetName in request.assetNames)
                {
                    var one = info.m_AssetBundle.LoadAssetAsync(assetName, assetType);
                    yield return one;
                    objects.Add(Result(one, abName));
                }
            }

            Answer(request, [.. objects], abName);
            info.m_ReferencedCount++;
        }

        m_LoadRequests.Remove(abName);
    }

    /// <summary>A request whose name resolves to no bundle, answered with no assets on the next frame.</summary>
    private static IEnumerator AnswerRefused(LoadAssetRequest request, string abName)
    {
        yield return null;
        Answer(request, [], abName);
    }

    /// <summary>
    /// Loads a bundle's file after, and together with, its dependencies. A bundle still loaded is never read
    /// again: only its missing dependencies are. A load already under way is joined and waited for.
    /// </summary>
    private IEnumerator OnLoadAssetBundle(string abName)
    {
        if (m_LoadedAssetBundles.ContainsKey(abName))
        {
            yield return LoadMissingDependencies(abName);
            yield break;
        }

        var path = GetAssetFullPath(abName);
        if (m_AssetBundleLoadingList.TryGetValue(path, out var asked))
        {
            m_AssetBundleLoadingList[path] = asked + 1;
            while (m_AssetBundleLoadingList.ContainsKey(path))
            {
                yield return null;
            }

            yield break;
        }

        m_AssetBundleLoadingList.Add(path, 1);
        var load = AssetBundle.LoadAsync(path, EngineHost.RequireCurrent());
        if (abName != AppConst.ResIndexFile)
        {
            yield return LoadDependencies(abName);
        }

        yield return load;
        if (load.Succeeded)
        {
            m_LoadedAssetBundles.Add(abName, new AssetBundleInfo(load.Result!, m_AssetBundleLoadingList[path]));
        }
        else
        {
            Log.Error(load.Error!);
        }

        m_AssetBundleLoadingList.Remove(path);
    }

    /// <summary>
    /// Records the manifest's dependencies once and takes one reference on each: a loaded one is counted, any
    /// other is loaded (or its running load joined), which counts it as well.
    /// </summary>
    private IEnumerator LoadDependencies(string abName)
    {
        if (m_Dependencies.ContainsKey(abName))
        {
            // Recorded by an earlier attempt whose own file failed: those references are held already.
            yield return LoadMissingDependencies(abName);
            yield break;
        }

        var dependencies = m_AssetBundleManifest?.GetAllDependencies(abName) ?? [];
        if (dependencies.Count == 0)
        {
            yield break;
        }

        m_Dependencies.Add(abName, [.. dependencies]);
        foreach (var dependency in dependencies)
        {
            if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
            {
                loaded.m_ReferencedCount++;
            }
            else
            {
                yield return OnLoadAssetBundle(dependency);
            }
        }
    }

    private IEnumerator LoadMissingDependencies(string abName)
    {
        foreach (var dependency in m_Dependencies.GetValueOrDefault(abName) ?? [])
        {
            if (!m_LoadedAssetBundles.ContainsKey(dependency))
            {
                yield return OnLoadAssetBundle(dependency);
            }
        }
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
}
