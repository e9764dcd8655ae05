/*
 * Checks that Utility.Clone copies an object graph deeply and that SerializeUtil.Deserialize
 * yields a table only when the file's root is the requested class. The clone tests work in memory
 * and compare the copy with its source. The last test writes one serialized table to a temporary
 * file and reads it with a wrong type, then with the right one.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using VarnClient.Data;
using VarnClient.Utility;
using VarnCommon.Data;

namespace VarnClient.Tests.Data;

public sealed class SerializeUtilTests
{
    [Fact]
    public void ACloneIsADeepCopyThatKeepsSharedObjectsShared()
    {
        // One SkillData goes under two keys below, so the copy can show whether sharing inside the
        // graph survives.
        var attack = new SkillData { name = "attack", frameDatas = { [0] = 0, [4] = 8 } };
        var role = new RoleData
        {
            id = 11000, name = "艾登", scale = new Vector3(1f, 2f, 3f), job = JobType.Warrior, clips = ["idle", "attack"],
            skills = new() { ["attack"] = attack, ["skill"] = attack },
        };

        var copy = global::Utility.Clone(role);

        Assert.NotSame(role, copy);
        // Equivalence compares values only, so the identity checks around it are needed to tell a
        // copy from a shared reference.
        Assert.Equivalent(role, copy, strict: true);
        Assert.NotSame(attack, copy.skills!["attack"]);
        Assert.Same(copy.skills["attack"], copy.skills["skill"]);
        copy.skills["attack"].frameDatas[0] = 5;
        Assert.Equal(0u, attack.frameDatas[0]);
    }

    [Fact]
    public void AMapWithItsSceneScriptIsCloned()
    {
        var map = new MapData
        {
            id = 1001, atlas = "FenwickOutskirts",
            events = [new SceneEvent { name = "城门外", pos = new Vector2(0f, 1f), eventObjs = [new EventData { type = EventsType.ShowDialog, value = "1,1,1,3" }] }, new SceneEvent()],
        };

        Assert.Equivalent(map, global::Utility.Clone(map), strict: true);
    }

    [Fact]
    public void ValuesStructsAndNoneAreClonedToo()
    {
        Assert.Equal(7, global::Utility.Clone(7));
        Assert.Equal(new Vector2(1f, 2f), global::Utility.Clone(new Vector2(1f, 2f)));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), global::Utility.Clone(new Color(0.1f, 0.2f, 0.3f, 0.4f)));
        Assert.Null(global::Utility.Clone<MapData?>(null));
    }

    [Fact]
    public void ATypeThatIsNotSerializableIsRefused()
    {
        var error = Assert.Throws<ArgumentException>(() => global::Utility.Clone(new object()));
        Assert.StartsWith("The type must be serializable.", error.Message, StringComparison.Ordinal);

        Assert.Throws<ArgumentException>(() => global::Utility.Clone(new ConfigManager()));
    }

    [Fact]
    public void AFileWhoseRootIsAnotherClassYieldsNoneAndIsClosed()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, SerializeUtil.Serialize(new ObjectPoolTable { name = "ObjectPoolTable" }));

            // The next read of the same bytes succeeds, so this null comes from the requested
            // type, not from damaged content.
            Assert.Null(SerializeUtil.Deserialize<NpcTable>(file));
            Assert.Equal("ObjectPoolTable", SerializeUtil.Deserialize<ObjectPoolTable>(file)!.name);
        }
        finally
        {
            // On Windows this delete fails while a handle is open, which is how an unclosed read
            // would show.
            File.Delete(file);
        }

        Assert.Throws<FileNotFoundException>(() => SerializeUtil.Deserialize<NpcTable>(file));
    }
}
