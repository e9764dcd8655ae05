/*
 * Runs the HTTP registration coroutine against an account service started in the test process,
 * then compares what the service stored and what the client logged. InitializeAsync starts the
 * service, then a client scene, then points the client's deployment settings at the service's
 * address. The tests go through Register, which starts the coroutine on the entry object and steps
 * frames until its callback runs. One test replaces the address with a port nobody listens on, and
 * the last one checks only the serialised body.
 */
using System.Net;
using System.Net.Sockets;
using Morrowfenwick.Server.Accounts;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class UWRMgrTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("registration-").FullName;
    private AccountService _service = null!;
    private ClientScene _scene = null!;
    private Main _entry = null!;

    public async Task InitializeAsync()
    {
        // The port is given as 0 and the real address is read back from the service's Url, so the
        // service must be up before the deployment settings are changed.
        _service = await AccountService.StartAsync(
            new AccountServiceSettings { Port = 0, DatabasePath = Path.Combine(_folder, "accounts.db") }, static _ => { });
        _scene = new ClientScene();
        _entry = _scene.AddEntry();
        AppConst.Deployment = AppConst.Deployment with { AccountServiceUrl = _service.Url };
    }

    public async Task DisposeAsync()
    {
        // The database file lies inside the folder, so the client and the service are stopped
        // before the folder is deleted.
        _scene.Dispose();
        await _service.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ARegistrationReachesTheServiceWithItsAddressBodyAndHeaderAndLogsTheAnswer()
    {
        using var log = new LogCapture();

        var called = Register("open/9 x", "旅人", "u9", "https://avatars.example/9.png");

        Assert.True(called);
        // The id is percent-escaped in the query ("/" becomes %2F, the space %20), while its MD5
        // is taken over the raw id. Escaping before hashing would fail here.
        var url = _service.Url + "/?cmd=register&pt=TapTap&open_id=open%2F9%20x&open_id_md5=" + Util.md5("open/9 x") + "&gn=Morrowfenwick";
        var kept = _service.Store.Find("open/9 x", "TapTap", "Morrowfenwick")!;
        Assert.Equal(("旅人", "u9", "https://avatars.example/9.png"), (kept.Name, kept.UnionId, kept.Avatar));
        Assert.Equal(
            ["register url:" + url, "register response code:200",
             """register callback: {"name":"旅人","unionid":"u9","avatar":"https://avatars.example/9.png"}""",
             "isNetworkError:False", "isHttpError:False", """uwr is done: {"code":0,"msg":"registered","open_id":"open/9 x"}"""],
            log.Messages);
    }

    [Fact]
    public void ARefusedRegistrationIsOnlyLoggedAndStillCallsBack()
    {
        using var log = new LogCapture();

        // The line break in the id makes the service answer 400. The callback must run all the
        // same, and nothing may be stored.
        var called = Register("bad\nid", "n", "u", "a");

        Assert.True(called);
        Assert.Contains("register response code:400", log.Messages);
        Assert.Contains("isHttpError:True", log.Messages);
        Assert.Contains(log.Messages, m => m.StartsWith("uwr is done: {\"code\":400,\"error\":\"open_id must be", StringComparison.Ordinal));
        Assert.Equal(0, _service.Store.Count());
    }

    [Fact]
    public void AServiceThatCannotBeReachedIsOnlyLoggedAndStillCallsBack()
    {
        // Binding to port 0 makes the system choose a free port. Stopping the listener leaves that
        // port number with nobody behind it, so the connection fails.
        using var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        AppConst.Deployment = AppConst.Deployment with { AccountServiceUrl = $"http://127.0.0.1:{port}" };
        using var log = new LogCapture();

        var called = Register("player", "n", "u", "a");

        Assert.True(called);
        // Without an HTTP answer there is no status, so the logged code is 0 and the answer text
        // is empty.
        Assert.Contains("register response code:0", log.Messages);
        Assert.Contains("isNetworkError:True", log.Messages);
        Assert.Contains("uwr is done: ", log.Messages);
    }

    [Fact]
    public void TheBodyIsTheJsonOfItsThreeMembersInOrder()
    {
        var json = System.Text.Json.JsonSerializer.Serialize(new UWRMgr.C_Register("n", "u") { avatar = "a" });

        Assert.Equal("""{"name":"n","unionid":"u","avatar":"a"}""", json);
        // The parameterless constructor must give empty strings, since null members would be
        // serialised as null.
        Assert.Equal("""{"name":"","unionid":"","avatar":""}""", System.Text.Json.JsonSerializer.Serialize(new UWRMgr.C_Register()));
    }

    private bool Register(string openId, string name, string unionid, string avatar)
    {
        var called = false;
        var manager = BaseBehaviour.uwrMgr!;
        _entry.StartRoutine(manager.OnHttpRegister(openId, name, unionid, avatar, () => called = true));
        // The coroutine only advances with frames, so up to 600 are stepped until the callback
        // sets the flag.
        Assert.True(_scene.Host.RunUntil(() => called, 600, ClientScene.Frame));
        return called;
    }
}
