using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Manager;
using VarnClient.ObjectPool;
using VarnClient.Tests.Data;
using VarnClient.Utility;
using VarnClient.View;

namespace VarnClient.Tests.View;

/// <summary>
/// A started client on the shots' packaged content with the shipped design data, its battle scene root, the standard
/// pools and a bullet and an effect manager of its own whose pools of pictures have all arrived.
/// </summary>
internal sealed class ShotScene : IDisposable
{
    private readonly string _writable = Directory.CreateTempSubdirectory("varn-shots-data-").FullName;

    public ShotScene(ShotContent content)
    {
        Scene = new ClientScene(folder: content.Root, writableFolder: _writable);
        Host.Components.Register<ViewObject>().Register<CSwf>().Register<CAnimActor>();
        Scene.AddEntry();
        DataFolder.LayOutShippedData(Util.DataPath);
        BaseBehaviour.configMgr.Initialize();
        BattleScene = Host.Scene.Create("BattleScene", Host.Scene.Create("MainGame"));
        Pools = BaseBehaviour.GetManager<ObjectManager>()!;
        Bullets.Initialize();
        Effects.Initialize();
        var names = BaseBehaviour.configMgr.GetBulletList().Keys.Concat(BaseBehaviour.configMgr.GetEffectList().Keys)
            .Append(PoolNames.BULLET).Append(PoolNames.EFFECT).ToList();
        Assert.True(Host.RunUntil(() => names.All(name => Pools.GetPool(name) is not null), 300, ClientScene.Frame), "The pools did not all arrive.");
    }

    public ClientScene Scene { get; }

    public EngineHost Host => Scene.Host;

    public SceneObject BattleScene { get; }

    public ObjectManager Pools { get; }

    public BulletManager Bullets { get; } = new();

    public EffectManager Effects { get; } = new();

    public static ConfigManager Config => BaseBehaviour.configMgr;

    /// <summary>How many objects wait parked in the named pool.</summary>
    public int Parked(string pool) => Pools.GetPool(pool)!.availableObjStack.Count;

    public void Step(int frames = 1) => Scene.Step(frames);

    /// <summary>Steps frames until the condition holds and says how many it took; fails after <paramref name="maxFrames"/>.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Step();
        }

        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return -1;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(_writable, recursive: true);
    }
}
