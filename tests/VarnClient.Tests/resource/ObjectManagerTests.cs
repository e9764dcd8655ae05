/*
 * Exercises both kinds of pool in the object manager: named pools of scene objects built from
 * templates, and typed pools of plain C# objects. Objects leave through Get and come back through
 * Release, which for scene objects finds the pool by the poolName on their PoolObject component.
 * Most tests create a small pool in a client scene and use it directly. The standard pools are
 * built from bundles instead, so their tests call Initialize and step frames until all three have
 * arrived.
 */
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using VarnClient.Define;
using VarnClient.Manager;
using VarnClient.ObjectPool;

namespace VarnClient.Tests;

public sealed class ObjectManagerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APoolOfFiveUpToTenReusesItsObjectsThenGrowsThenFailsUnlessSelfGrowing(bool selfGrowing)
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        using var log = new LogCapture();
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        var pool = objects.CreatePool("Crate", 5, 10, Template("Crate"), selfGrowing);
        // Noted before anything is taken, to tell the five objects made with the pool from those
        // added by growing.
        var parked = pool.availableObjStack.Select(p => p.Owner).ToHashSet();

        // The first five takes empty the stack; each of the next five grows the pool by one, which
        // gives the logged sizes 6 to 10.
        var taken = Enumerable.Range(0, 10).Select(_ => objects.Get("Crate")).ToList();

        Assert.True(parked.SetEquals(taken.Take(5)!));
        Assert.Equal(Enumerable.Range(6, 5).Select(n => $"Growing pool Crate. New size: {n}"),
            log.Entries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith("Growing", StringComparison.Ordinal)).Select(e => e.Message));
        // Only the fixed pool reports an error on the eleventh take. A using declaration accepts
        // null, so the self-growing case simply has nothing to dispose.
        using var noRoom = selfGrowing ? null : ExpectedLog.Error("No object available & cannot grow pool: Crate");
        var eleventh = objects.Get("Crate");
        if (selfGrowing)
        {
            Assert.NotNull(eleventh);
            // Growing past the limit raises maxSize along with poolSize, from 10 to 11, and is
            // logged as a warning, whereas growth within the limit is logged as information.
            Assert.Equal((11, 11), (pool.poolSize, pool.maxSize));
            Assert.True(log.Contains(LogLevel.Warning, "Growing pool Crate. New size: 11"));
        }
        else
        {
            Assert.Null(eleventh);
            Assert.True(log.Contains(LogLevel.Warning, "No object available in pool. Consider setting fixedSize to false.: Crate"));
        }
    }

    [Fact]
    public void TheLastObjectReleasedIsTheFirstTakenAgainAndWaitsInactiveUnderThePoolRoot()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        objects.CreatePool("Crate", 2, 10, Template("Crate"), selfGrowing: false);
        var first = objects.Get("Crate")!;
        var second = objects.Get("Crate")!;
        // Detached and activated first, so that the checks below can only hold if Release itself
        // deactivates the object and puts it back under the pool root.
        second.SetParent(null);
        second.SetActive(true);

        objects.Release(first);
        objects.Release(second);

        Assert.False(second.ActiveSelf);
        Assert.Equal(objects.PoolRootObject, second.Parent);
        Assert.Equal("/GameManager/ObjectPool/Crate", second.Path);
        // The available objects form a stack: second went back last and so comes out first.
        Assert.Same(second, objects.Get("Crate"));
        Assert.Same(first, objects.Get("Crate"));
    }

    [Fact]
    public void ObjectsOfAnotherPoolOrOfNoPoolAreRefusedAndStayWhereTheyAre()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        using var log = new LogCapture();
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        var crates = objects.CreatePool("Crate", 1, 10, Template("Crate"), selfGrowing: false);
        objects.CreatePool("Barrel", 1, 10, Template("Barrel"), selfGrowing: false);
        var barrel = objects.Get("Barrel")!;
        barrel.SetParent(null);
        barrel.SetActive(true);

        using var refused = ExpectedLog.Error("Trying to add object to incorrect pool Crate ");
        // Goes straight to the wrong pool, past the manager's lookup: the object's poolName is
        // still Barrel, so the Crate pool refuses it.
        crates.ReturnObjectToPool(barrel.GetComponent<PoolObject>()!);
        // Now the lookup is tested: no pool is called Gone, so Release only warns. The plain
        // object after it has no PoolObject at all.
        barrel.GetComponent<PoolObject>()!.poolName = "Gone";
        objects.Release(barrel);
        objects.Release(new SceneObject("Plain"));

        Assert.True(log.Contains(LogLevel.Warning, "No pool available with name: Gone"));
        // A pool that accepted the barrel would have deactivated it and moved it under the pool
        // root; the Crate pool still holds just its own object.
        Assert.Null(barrel.Parent);
        Assert.True(barrel.ActiveSelf);
        Assert.Single(crates.availableObjStack);
    }

    [Fact]
    public void AnUnknownPoolNameAndAReleaseWhileExitingAreIgnored()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        using var unknown = ExpectedLog.Error("Invalid pool name specified: Nothing");
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        var pool = objects.CreatePool("Crate", 1, 1, Template("Crate"), selfGrowing: false);
        var crate = objects.Get("Crate")!;

        Assert.Null(objects.Get("Nothing"));
        // The pool's only object is out, so its stack stays empty only if Release returns nothing
        // to it while the application is exiting.
        AppConst.AppState = AppState.Exiting;
        objects.Release(crate);

        Assert.Empty(pool.availableObjStack);
    }

    [Fact]
    public void AnObjectReleasedWhileItIsBeingDestroyedIsNotParkedAndGoes()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        var pool = objects.CreatePool("Crate", 1, 10, Template("Crate"), selfGrowing: false);
        var crate = objects.Get("Crate")!;
        var holder = scene.Host.Scene.Create("Holder");
        crate.SetParent(holder);
        crate.SetActive(true);

        // Destroying the holder takes the crate along. The release comes before the next step,
        // while the crate is still on its way out; parking it would leave a destroyed object for a
        // later Get.
        holder.Destroy();
        objects.Release(crate);
        scene.Step();

        Assert.Empty(pool.availableObjStack);
        Assert.True(crate.IsDestroyed);
    }

    [Fact]
    public void TheStandardPoolsAppearOnceTheirTemplatesArriveFromTheBundles()
    {
        using var client = StandardPools();
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;

        objects.Initialize();
        // Initialize returns before the bundles are loaded, so a Get this early finds no pool,
        // reports an error and gives null.
        using (ExpectedLog.Error("Invalid pool name specified: NPCObject"))
        {
            Assert.Null(objects.Get(PoolNames.NPC));
        }

        // Each pool's bundle loads on its own worker, so they may arrive in any order.
        Assert.True(client.StepUntil(() =>
            objects.GetPool(PoolNames.NPC) is not null && objects.GetPool(PoolNames.BULLET) is not null
            && objects.GetPool(PoolNames.EFFECT) is not null));
        var npcs = objects.GetPool(PoolNames.NPC)!;
        Assert.Equal((5, 10, true), (npcs.availableObjStack.Count, npcs.maxSize, npcs.selfGrowing));
        Assert.False(objects.GetPool(PoolNames.BULLET)!.selfGrowing);
        Assert.All(npcs.availableObjStack, po => Assert.Equal("NPCObject", po.Owner.Name));
        var container = objects.Get(PoolNames.NPC)!;
        // The sprite lies in the same bundle as the template, so this shows that the template's
        // reference to it was resolved.
        Assert.Equal("Shadow", container.Find("Shadow")!.GetComponent<Morrowfenwick.Engine.Rendering.SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(VarnClient.View.ViewType.Role, container.GetComponent<VarnClient.View.ViewObject>()!.viewType);
    }

    /// <summary>The shipped container templates, each in its bundle; the characters' container brings its shadow's sprite.</summary>
    private static void StandardPoolBundles(BundleFolder folder)
    {
        var content = Path.Combine(RepositoryRoot(), "content", "prefabs", "object");
        foreach (var name in new[] { PoolNames.NPC, PoolNames.BULLET, PoolNames.EFFECT })
        {
            var json = File.ReadAllText(Path.Combine(content, name + ".template.json"));
            var bundle = new BundleWriter().AddTemplate(name, json);
            // The character template refers to a sprite named Shadow, so its bundle also needs
            // that sprite and a texture; one pixel is enough.
            if (name == PoolNames.NPC)
            {
                bundle.AddTexture("Atlas", 1, 1, [0, 0, 0, 255])
                    .AddSprite("Shadow", "Atlas", new Morrowfenwick.Engine.Rendering.PixelRect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 100f, default);
            }

            // The bundle's path is in lower case while the template inside keeps its case:
            // NPCObject lies in prefabs/object/npcobject.ab.
            folder.Add("prefabs/object/" + name.ToLowerInvariant() + ".ab", bundle);
        }
    }

    private static ResourceScene StandardPools()
    {
        var client = new ResourceScene(StandardPoolBundles);
        // Registered before Initialize builds any template, because the characters' container
        // carries this component.
        client.Host.Components.Register<VarnClient.View.ViewObject>();
        return client;
    }

    [Fact]
    public void ThePoolOfPacketRecordsIsFilledAtOnceAndClearsWhatComesBack()
    {
        using var client = StandardPools();
        using var log = new LogCapture();
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;

        objects.Initialize();
        Assert.True(client.StepUntil(() => objects.GetPool(PoolNames.NPC) is not null && objects.GetPool(PoolNames.BULLET) is not null && objects.GetPool(PoolNames.EFFECT) is not null));
        var packet = objects.Get<VarnClient.Network.PacketData>()!;
        packet.protocal = ProtoType.LuaProtoMsg;
        packet.writer = new LiteNetLib.Utils.NetDataWriter();
        objects.Release(packet);

        // One record was taken and given back, so a full count means the pool was filled to its
        // maximum beforehand.
        Assert.Equal(AppConst.NetMessagePoolMax, objects.GetPool<VarnClient.Network.PacketData>()!.countInactive);
        // The test still holds the released record and can see that Release reset both fields set
        // above.
        Assert.Equal((ProtoType.CSProtoMsg, null), (packet.protocal, packet.writer));
    }

    [Fact]
    public void TypedPoolsRunTheirCallbacksAndReportAnElementReleasedTwiceInARow()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        using var twice = ExpectedLog.Error("Internal error. Trying to destroy object that is already released to pool.");
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        var trace = new List<string>();
        // The first callback runs on Get and the second on Release, which is why the element's two
        // numbers are gone afterwards.
        var pool = objects.CreatePool<List<int>>(_ => trace.Add("get"), list => list.Clear());
        var element = new List<int> { 1, 2 };
        // The element was made outside the pool, so the total is set by hand; countActive is that
        // total less the inactive ones.
        pool.countAll = 1;

        objects.Release(element);
        objects.Release(element);
        // The second release is reported but still puts the element on the stack, so it is counted
        // twice.
        Assert.Equal(2, pool.countInactive);
        Assert.Same(element, objects.Get<List<int>>());

        Assert.Empty(element);
        Assert.Equal(["get"], trace);
        Assert.True(objects.Exist<List<int>>());
        Assert.Null(objects.Get<string>());
        // One Get has left one inactive entry: 1 in total less 1 inactive gives 0.
        Assert.Equal(0, pool.countActive);
        // Takes the entry left by the double release; the next Get finds the stack empty and
        // throws, as this pool creates no elements itself.
        pool.Get();
        Assert.Throws<InvalidOperationException>(() => pool.Get());
    }

    private static ObjectTemplate Template(string name) => new()
    {
        Name = name,
        Children = [new ObjectTemplate { Name = "Body" }],
    };

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the topmost folder, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Morrowfenwick.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
