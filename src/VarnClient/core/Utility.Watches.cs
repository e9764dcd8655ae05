/*
 * Times client work with two independent stopwatches and logs each start, stop and restart. Both
 * are reached through the client session on every call. Starting resumes the time already counted;
 * only a restart returns it to zero.
 */
using System.Diagnostics;
using System.Globalization;
using Morrowfenwick.Engine.Diagnostics;

public static partial class Utility
{
#pragma warning disable IDE1006 // the documented names
    private static Stopwatch watch => SessionWatches.First;

    private static Stopwatch watch1 => SessionWatches.Second;
#pragma warning restore IDE1006

    private static Watches SessionWatches => ClientSession.Require().Part(static () => new Watches());

    /// <summary>
    /// A stopped watch continues its total: runs of 200 ms and 300 ms log 500 at the second stop.
    /// </summary>
    public static void StartWatch()
    {
        watch.Start();
        Log.Info("watch start");
    }

    public static void StopWatchDebugTime(string label)
    {
        // Stopped before the message is built, so formatting and logging are not counted.
        watch.Stop();
        Log.Info("watch stop " + label + " - " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " = " + Stamp());
    }

    /// <summary>
    /// Discards the elapsed time without logging it and leaves the watch running.
    /// </summary>
    public static void ResetWatchRestart(string label)
    {
        watch.Restart();
        Log.Info("watch restart " + label + " - " + Stamp());
    }

    public static void StartWatch1()
    {
        watch1.Start();
        Log.Info("watch1 start " + Stamp());
    }

    public static void StopWatchDebugTime1(string label)
    {
        watch1.Stop();
        Log.Info("watch1 stop " + label + " - " + watch1.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " = " + Stamp());
    }

    public static void ResetWatchRestart1(string label)
    {
        watch1.Restart();
        Log.Info("watch1 restart    " + label + " - " + Stamp());
    }

    /// <summary>
    /// Local time on a twelve-hour clock without an AM/PM marker: 15:04:05.678 gives "03:04:05
    /// 678".
    /// </summary>
    private static string Stamp() => TimeProvider.System.GetLocalNow().ToString("hh:mm:ss fff", CultureInfo.InvariantCulture);

    /// <summary>The two stopwatches, kept by the client session.</summary>
    private sealed class Watches
    {
        public Stopwatch First { get; } = new();

        public Stopwatch Second { get; } = new();
    }
}
