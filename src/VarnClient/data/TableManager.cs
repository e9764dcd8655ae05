using VarnClient.Utility;

namespace VarnCommon.Data;

/// <summary>
/// The binary tables the client ships, read from the data folder's "Tables/" when the scripts ask for them: the
/// characters and the object pools, each looked up by id.
/// </summary>
public sealed class TableManager : BaseObject
{
    public const string NpcTablePath = "Tables/NpcTable.bytes";
    public const string ObjectPoolTablePath = "Tables/ObjectPoolTable.bytes";

#pragma warning disable IDE1006, CA1051 // the documented field names; the scripts read and replace them
    public NpcTable? npcTable;
    public ObjectPoolTable? objectPoolTable;
#pragma warning restore IDE1006, CA1051

    /// <summary>The running session's shared instance, created on first call.</summary>
    public static TableManager Create() => ClientSession.Require().Part(static () => new TableManager());

    public override void Initialize() => LoadTables();

    /// <summary>
    /// Reads the NPC table, then the pool table, building each one's lookup right after it is read. A missing or
    /// damaged file, a file of another table and a repeated id fail to the caller; a table is replaced only once it
    /// has been read and its lookup built.
    /// </summary>
    public void LoadTables()
    {
        var npcs = Required<NpcTable>(NpcTablePath);
        npcs.Initialize();
        npcTable = npcs;
        var pools = Required<ObjectPoolTable>(ObjectPoolTablePath);
        pools.Initialize();
        objectPoolTable = pools;
    }

    /// <summary>The graph in the data-folder file at <paramref name="path"/> when its root is a <typeparamref name="T"/>, else none.</summary>
    public T? LoadData<T>(string path)
        where T : class => SerializeUtil.Deserialize<T>(DataPath + path);

    /// <summary>Nothing to do each frame.</summary>
    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Nothing to release.</summary>
    public override void OnDispose()
    {
    }

    private T Required<T>(string path)
        where T : class => LoadData<T>(path) ?? throw new InvalidDataException($"{DataPath + path} does not hold a {typeof(T).Name}.");
}
