/*
 * Checks that a client whose server falls silent gets its disconnect callback once, with the
 * reason Timeout. The test builds its own NetworkManager beside the one in ServerOnLoopback and
 * borrows that fixture's Lua callbacks. Drained updates this manager during the waits, and the
 * finally block disposes it.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Manager;

namespace VarnClient.Tests.Network;

public sealed class NetworkTimeoutTests
{
    [Fact]
    public void ASilentServerDropsTheClientWithTimeoutOnce()
    {
        using var net = new ServerOnLoopback();
        using var log = new LogCapture();
        var manager = new NetworkManager(disconnectTimeout: 300);
        manager.Initialize();
        try
        {
            var lua = net.Host.Lua;
            manager.Connect("127.0.0.1", net.Server.Port, lua.GetTable("Net"), lua.GetFunction("Net.OnConnected"), lua.GetFunction("Net.OnDisconnected"));
            // Drained stands left of && so that the manager is updated on each pass before the
            // counter is read.
            Assert.True(net.StepUntil(() => Drained(manager) && Equals(net.Lua("Net.connected"), 1L)));

            // The clients get no notice, so the connection has to end by the manager's own
            // timeout.
            net.Server.Stop(notifyClients: false);

            Assert.True(net.StepUntil(() => Drained(manager) && Equals(net.Lua("#Net.disconnected"), 1L), maxFrames: 1_000_000));
            for (var i = 0; i < 20; i++)
            {
                manager.OnUpdate(0f);
            }

            Assert.Equal(new object?[] { 1L, "Timeout" }, net.Host.Run("return #Net.disconnected, Net.disconnected[1]"));
            Assert.True(log.Contains(LogLevel.Info, "[CLIENT] We disconnected because Timeout"));
            Assert.DoesNotContain(log.Entries, entry => entry.Level == LogLevel.Error);
        }
        finally
        {
            manager.OnDispose();
        }
    }

    /// <summary>This manager is not in the registry, so the test drains it along with each frame.</summary>
    private static bool Drained(NetworkManager manager)
    {
        manager.OnUpdate(0f);
        return true;
    }
}
