namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>
    /// A full collection, finalizers included, then the built-in assets that nothing references any more are let go
    /// of, and the backend frees what their finalizers hand back.
    /// </summary>
    public static void ClearMemory()
    {
        if (ClientSession.Current is { } session)
        {
            session.Host.Resources.UnloadUnused(Collect);
        }
        else
        {
            Collect();
        }
    }

    private static void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
