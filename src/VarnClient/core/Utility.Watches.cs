using System.Diagnostics;
using System.Globalization;
using VarnClient.Utility;

public static partial class Utility
{
#pragma warning disable IDE1006 // the documented names
    private static readonly Stopwatch watch = new();
    private static readonly Stopwatch watch1 = new();
#pragma warning restore IDE1006

    public static void StartWatch()
    {
        watch.Start();
        ClientLog.Info("watch start");
    }

    public static void StopWatchDebugTime(string label)
    {
        watch.Stop();
        ClientLog.Info("watch stop " + label + " - " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " = " + Stamp());
    }

    public static void ResetWatchRestart(string label)
    {
        watch.Restart();
        ClientLog.Info("watch restart " + label + " - " + Stamp());
    }

    public static void StartWatch1()
    {
        watch1.Start();
        ClientLog.Info("watch1 start " + Stamp());
    }

    public static void StopWatchDebugTime1(string label)
    {
        watch1.Stop();
        ClientLog.Info("watch1 stop " + label + " - " + watch1.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " = " + Stamp());
    }

    public static void ResetWatchRestart1(string label)
    {
        watch1.Restart();
        ClientLog.Info("watch1 restart    " + label + " - " + Stamp());
    }

    private static string Stamp() => TimeProvider.System.GetLocalNow().ToString("hh:mm:ss fff", CultureInfo.InvariantCulture);
}
