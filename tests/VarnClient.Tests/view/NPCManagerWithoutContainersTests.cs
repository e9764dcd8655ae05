/*
 * Starts a client from a bundle folder that lacks the NPC container bundle and checks that
 * creating a RoleView then gives null and two logged errors, not an exception. The folder is built
 * first, each expected error is registered before the step that logs it, and only then is the
 * manager asked for a view.
 */
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.TestSupport;
using VarnClient.Logic;
using VarnClient.Manager;
using VarnClient.View;

namespace VarnClient.Tests.View;

/// <summary>A client whose packaged content lacks the containers of the NPC pool, so that pool never comes to be.</summary>
public sealed class NPCManagerWithoutContainersTests
{
    [Fact]
    public void WithoutTheContainerPoolASpawnGetsNoViewAndSaysWhy()
    {
        using var folder = new BundleFolder();
        foreach (var (name, writer) in StartUpBundles.All().Where(bundle => !bundle.Name.Contains("npcobject", StringComparison.Ordinal)))
        {
            folder.Add(name, writer);
        }

        // The bundle skipped by the loop is still listed by name, so start-up asks for it and logs
        // the error expected below.
        folder.List("prefabs/object/npcobject.ab");
        folder.WriteManifest();
        // Must stand before the scene is started, because the missing bundle is reported during
        // start-up.
        using var missing = ExpectedLog.Error("npcobject.ab");
        using var scene = ClientScene.Started(folder: folder.Root);
        using var pool = ExpectedLog.Error("Invalid pool name specified: NPCObject");
        using var expected = ExpectedLog.Error("npc 8 (role 11000) gets no container from the pool \"NPCObject\"");

        Assert.Null(BaseBehaviour.GetManager<NPCManager>()!.CreateNpc<RoleView>(new NPCData(8, 11000, NpcType.Hero), null));
        // Both messages must come exactly once: the pool reports its unknown name, and the manager
        // adds which NPC and role went without.
        Assert.Equal((1, 1), (pool.Count, expected.Count));
    }
}
