namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>
    /// A full collection, finalizers included: engine assets that nothing references any more go with it, and the
    /// backend frees what their finalizers hand back.
    /// </summary>
    public static void ClearMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
