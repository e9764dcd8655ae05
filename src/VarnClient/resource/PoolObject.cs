namespace VarnClient.ObjectPool;

/// <summary>Marks a scene object as belonging to a named pool, and whether it is parked there now.</summary>
public sealed class PoolObject : GameBehaviour
{
#pragma warning disable IDE1006, CA1051 // the documented field names; fields, so templates do not store them
    public string poolName = string.Empty;
    public bool isPooled;
#pragma warning restore IDE1006, CA1051
}
