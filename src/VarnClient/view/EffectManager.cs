using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Extensions;
using VarnClient.Manager;

namespace VarnClient.View;

/// <summary>
/// Plays the effects of attacks: prepares a pool of pictures per configured effect and, for each effect, plays an
/// <see cref="EffectView"/> once at a point, kept by its id while it plays.
/// </summary>
/// <remarks>
/// Ids count from 1 for each manager, apart from the bullets' ids, and a manager lives as long as its session. A view
/// leaves the map when it is disposed.
/// </remarks>
public sealed class EffectManager : BaseManager
{
    private const string BundleFolder = "Prefabs/Effect/";

#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<long, EffectView> mEffects = [];
    private long objId;
#pragma warning restore IDE1006

    /// <summary>Asks for the template of every configured effect; each pool exists once its template has arrived.</summary>
    public override void Initialize()
    {
        foreach (var effect in configMgr.GetEffectList().Values)
        {
            if (effect.name is { } name)
            {
                VisualPools.Prepare(BundleFolder, name, effect.resource);
            }
        }
    }

    /// <summary>
    /// Plays effect <paramref name="effectId"/> at <paramref name="spawnPos"/>, with its sound when
    /// <paramref name="bPlaySound"/>; none for an unknown effect, when no container is free, or when the effect's
    /// picture cannot be had.
    /// </summary>
    public EffectView? Create(uint effectId, Vector3 spawnPos, bool bPlaySound)
    {
        var key = effectId.ToString(CultureInfo.InvariantCulture);
        if (configMgr.GetEffectData(key) is not { } data)
        {
            Log.Warning($"There is no effect {key}: it is not played.");
            return null;
        }

        if (objMgr?.Get(PoolNames.EFFECT) is not { } container)
        {
            return null;
        }

        container.SetParent(battleScene, keepWorldPlacement: false);
        container.SetLayer("Default");
        var view = new EffectView(id => mEffects.Remove(id));
        view.Initialize(data, ++objId, spawnPos, bPlaySound);
        container.AddComponent<ViewObject>().BindView(view);

        // Entered before it wakes, so that a view that cannot start leaves the map again as it gives its objects back.
        mEffects[view.objid] = view;
        container.SetActive(true);
        return view.IsDisposed ? null : view;
    }

    public EffectView? GetView(long id) => mEffects.GetValueOrDefault(id);

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Forgets the effects still playing: they end with their containers.</summary>
    public override void OnDispose() => mEffects.Clear();
}
