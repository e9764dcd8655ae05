/*
 * Feeds byte payloads straight to NetworkManager.Receive and checks where each one ends up. A
 * payload can raise the count of dropped frames, reach the default handler, reach Main.OnReceived
 * in the script, or be ignored. The script stores what it receives in Main.received, which the
 * tests read back through the host. Frame builds well-formed payloads, while the malformed ones
 * are written out byte by byte.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Handler;
using VarnClient.Manager;
using VarnCommon.Network;

namespace VarnClient.Tests.Network;

/// <summary>The receiving side of the frame, fed payloads as the network library hands them over.</summary>
public sealed class NetworkFrameTests : IDisposable
{
    private const string Script = """
        Main = { received = {} }
        function Main.OnReceived(name, buffer) table.insert(Main.received, { name, buffer }) end
        """;

    /// <summary>
    /// The host must be started before the next field looks up the manager, and fields are
    /// initialised in the order they are written.
    /// </summary>
    private readonly ScriptHost _host = new ScriptHost(Script).Start();
    private readonly NetworkManager _network = BaseBehaviour.GetManager<NetworkManager>()!;

    public void Dispose()
    {
        _network.OnDispose();
        _host.Dispose();
    }

    private DefaultHandler Default => (DefaultHandler)((CSMsgDispatcher)_network.GetDispatcher(ProtoType.CSProtoMsg)!).GetHandler(Protocal.Default)!;

    private long ScriptMessages => (long)_host.Run("return #Main.received")[0]!;

    /// <summary>
    /// A frame is a kind byte, a four-byte name length with the low byte first, the name, a body
    /// length of the same form, and the body. The rows in order: nothing at all, a kind alone, a
    /// name of 5 with one byte present, a body length of -1, a body of 3 with two bytes present,
    /// and a body length of -2 after the name "Default".
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1 },
        new byte[] { 1, 5, 0, 0, 0, 65 },
        new byte[] { 1, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF },
        new byte[] { 1, 0, 0, 0, 0, 3, 0, 0, 0, 9, 9 },
        new byte[] { 0, 7, 0, 0, 0, (byte)'D', (byte)'e', (byte)'f', (byte)'a', (byte)'u', (byte)'l', (byte)'t', 0xFE, 0xFF, 0xFF, 0xFF },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFramesAreDroppedAndCounted(byte[] payload)
    {
        _network.Receive(payload);

        Assert.Equal(1, _network.DroppedFrames);
        Assert.Equal(0, Default.Received);
        Assert.Equal(0L, ScriptMessages);
    }

    [Theory]
    [InlineData((byte)2)]
    [InlineData((byte)255)]
    public void AKindWithoutADispatcherIsDroppedWithoutReadingTheRest(byte kind)
    {
        // The rest would be a negative body length: not even looked at.
        _network.Receive([kind, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF]);

        Assert.Equal(1, _network.DroppedFrames);
        Assert.Equal(0L, ScriptMessages);
    }

    [Fact]
    public void DefaultOfKindZeroReachesTheDefaultHandlerAndOtherNamesAreIgnored()
    {
        _network.Receive(Frame(0, Protocal.Default, [1]));
        // A readable frame of kind 0 with a name that has no handler is ignored, not counted as
        // dropped.
        _network.Receive(Frame(0, "HeroInfo", [2]));

        Assert.Equal(1, Default.Received);
        Assert.Equal(0, _network.DroppedFrames);
        Assert.Equal(0L, ScriptMessages);
    }

    [Fact]
    public void AScriptMessageWithAnEmptyNameAndBodyReachesTheScriptsAsEmptyStrings()
    {
        // Nine bytes are the shortest whole frame: the kind and two lengths of zero.
        _network.Receive([1, 0, 0, 0, 0, 0, 0, 0, 0]);

        Assert.Equal(new object?[] { string.Empty, string.Empty }, _host.Run("return Main.received[1][1], Main.received[1][2]"));
    }

    [Fact]
    public void TheBodyIsTheScriptsOwnCopyAndBytesAfterItAreIgnored()
    {
        byte[] payload = [.. Frame(1, "Hero", [0, 1, 2]), 7, 7];

        _network.Receive(payload);
        // Wiping the payload after Receive shows that the script does not share its memory. The
        // body starts with a zero byte, so it must also pass into Lua by length, not end at the
        // first zero.
        payload.AsSpan().Clear();

        Assert.Equal(new object?[] { "Hero", "\0\u0001\u0002" }, _host.Run("return Main.received[1][1], Main.received[1][2]"));
    }

    [Fact]
    public void RandomAndDamagedFramesNeverDoMoreThanDropAMessage()
    {
        // The fixed seed gives the same frames on each run, so a failure can be repeated.
        var random = new Random(5);
        // The variable's number is divided by 100, with at least one case: 5000 gives 50, and 50
        // gives 0, raised to 1. Unset or not a number means 2000.
        var cases = Math.Max(1, Environment.GetEnvironmentVariable("MORROWFENWICK_FUZZ_FRAMES") is { } n && int.TryParse(n, out var v) ? v / 100 : 2000);
        using var log = new LogCapture();
        for (var i = 0; i < cases; i++)
        {
            // Kinds run from 0 to 2, and 2 has no dispatcher. One byte is then overwritten, and
            // about a quarter of the frames are also cut short, possibly to nothing.
            var payload = Frame((byte)random.Next(0, 3), "M" + random.Next(3), RandomBytes(random, 8));
            payload[random.Next(payload.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0)
            {
                payload = payload[..random.Next(payload.Length)];
            }

            var before = (_network.DroppedFrames, Default.Received, ScriptMessages);
            _network.Receive(payload);
            var after = (_network.DroppedFrames, Default.Received, ScriptMessages);
            var changes = (after.DroppedFrames - before.DroppedFrames) + (after.Received - before.Received) + (after.ScriptMessages - before.ScriptMessages);
            // The names start with "M" and only one byte is damaged, so none can turn into
            // "Default". A readable frame of kind 0 therefore changes no counter, and any other
            // payload must change exactly one by one.
            var kindZeroIgnored = payload.Length > 0 && payload[0] == 0 && MessageFrame.ReadContent(payload, out _, out _) == FrameError.None;
            Assert.Equal(kindZeroIgnored ? 0 : 1, changes);
        }

        Assert.DoesNotContain(log.Entries, entry => entry.Level != LogLevel.Info);
    }

    [Fact]
    public void AClientThatCannotStartLogsItAndIsNeverTicked()
    {
        // Port 0 lets the system pick a free port; holding it open makes the manager's own start
        // on that port fail.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        var port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var manager = new NetworkManager(NetworkManager.DefaultDisconnectTimeout, port);
        using var expected = ExpectedLog.Error("Client start failed");

        manager.Initialize();

        Assert.False(manager.isOnUpdate);
        // Disposal must also work on a manager whose start failed.
        manager.OnDispose();
    }

    private static byte[] RandomBytes(Random random, int max)
    {
        // The upper bound is exclusive: a max of 8 gives 0 to 7 bytes.
        var bytes = new byte[random.Next(max)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Frame(byte kind, string name, byte[] body)
    {
        var frame = new byte[MessageFrame.SizeOf(name, body.Length)];
        MessageFrame.Write(frame, kind, name, body);
        return frame;
    }
}
