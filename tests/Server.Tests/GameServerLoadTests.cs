/*
 * Runs one server against 300 clients sorted by index modulo 4: two groups sign in, one sends
 * random bytes and one floods. The phases build on each other: everyone connects, the honest are
 * answered, the flooders are cut off, all vanish, and a late client signs in. PollUntil moves both
 * sides, so each phase ends with a wait on its own condition.
 */
using Google.Protobuf;
using PbCommon;
using PbUser;

namespace Morrowfenwick.Server.Tests;

/// <summary>A few hundred loopback clients at once: signing in, sending rubbish, flooding and vanishing.</summary>
public sealed class GameServerLoadTests
{
    private const int ClientCount = 300;

    [Fact]
    public void TheServerServesEveryHonestClientWhileOthersMisbehaveAndVanish()
    {
        // A flooder's 100 frames overrun the burst of 40, while an honest client sends one. The
        // timeout of 1500 ms lets the server drop vanished clients within the test.
        using var bench = new ServerBench(settings => settings with { DisconnectTimeout = 1500, FramesPerSecond = 20, FrameBurst = 40 });
        var clients = Enumerable.Range(0, ClientCount).Select(_ => bench.AddClient()).ToArray();
        Assert.True(bench.PollUntil(() => clients.All(c => c.IsConnected)), $"{clients.Count(c => c.IsConnected)} of {ClientCount} connected");

        var honest = new List<LoopbackClient>();
        // The fixed seed gives the same rubbish on each run, so a failure can be repeated.
        var random = new Random(11);
        for (var i = 0; i < clients.Length; i++)
        {
            switch (i % 4)
            {
                case 0 or 1:
                    // Here i % 4 is 0 or 1, so i % 2 splits the 150 honest clients evenly between
                    // the two kinds.
                    clients[i].Send((byte)(i % 2), "ReqLogin", new ReqLogin { Name = "player" + i, Pass = "pw" + i }.ToByteArray());
                    honest.Add(clients[i]);
                    break;
                case 2:
                    var rubbish = new byte[random.Next(1, 64)];
                    random.NextBytes(rubbish);
                    clients[i].SendRaw(rubbish);
                    // The same bytes go out again inside a proper frame, so they get past the
                    // framing and reach the message parser.
                    clients[i].Send(0, "ReqLogin", rubbish);
                    break;
                default:
                    for (var n = 0; n < 100; n++)
                    {
                        clients[i].Send(1, "Flood", [(byte)n]);
                    }

                    break;
            }
        }

        Assert.True(bench.PollUntil(() => honest.All(c => c.Frames.Count == 1)), $"{honest.Count(c => c.Frames.Count == 1)} of {honest.Count} answered");
        Assert.All(honest, c => Assert.Equal(ResultCode.Success, ResLogin.Parser.ParseFrom(c.Frames[0].Body).Result));
        // 300 / 4 = 75 flooders, each counted once.
        Assert.True(bench.PollUntil(() => bench.Server.FloodDisconnects == ClientCount / 4));

        foreach (var client in clients)
        {
            client.Vanish();
        }

        var late = bench.AddClient();
        Assert.True(bench.PollUntil(() => late.IsConnected));
        // These are the credentials of client 0, which is honest[0], so the account must be the
        // one created before the others vanished.
        late.Send(0, "ReqLogin", new ReqLogin { Name = "player0", Pass = "pw0" }.ToByteArray());
        Assert.True(bench.PollUntil(() => late.Frames.Count == 1));
        Assert.Equal(ResLogin.Parser.ParseFrom(honest[0].Frames[0].Body).Userinfo, ResLogin.Parser.ParseFrom(late.Frames[0].Body).Userinfo);
        // The vanished clients go when the library's disconnect timeout passes, which counts real time, not rounds.
        Assert.True(bench.PollUntil(() => bench.Server.ConnectedClients == 1, rounds: 400_000), $"{bench.Server.ConnectedClients} clients are still held");
    }
}
