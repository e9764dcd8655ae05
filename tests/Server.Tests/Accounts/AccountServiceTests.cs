/*
 * Starts a real AccountService on the loopback address for each test and talks to it over HTTP.
 * InitializeAsync starts it with its database in a temporary folder, and DisposeAsync stops it and
 * deletes the folder. Address builds a valid registration URL, and Post sends a body as JSON and
 * returns the status with the parsed answer. Some tests also look into the service's store and log
 * to see what a request left behind.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Morrowfenwick.Server.Accounts;

namespace Morrowfenwick.Server.Tests.Accounts;

public sealed class AccountServiceTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("account-service-").FullName;
    private readonly List<string> _log = [];
    private readonly HttpClient _http = new();
    /// <summary>
    /// Null until xUnit has awaited InitializeAsync, which it does before each test runs.
    /// </summary>
    private AccountService _service = null!;

    /// <summary>
    /// Port 0 lets the system choose a free port, so tests must take the address from the service's
    /// Url.
    /// </summary>
    public async Task InitializeAsync() =>
        _service = await AccountService.StartAsync(
            new AccountServiceSettings { Port = 0, DatabasePath = Path.Combine(_folder, "accounts.db") }, line =>
            {
                // The service may log from its request threads, and List is not made for
                // concurrent writes.
                lock (_log)
                {
                    _log.Add(line);
                }
            });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The service must stop before the folder is deleted, because its database file lies
        // inside.
        await _service.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task ARegistrationOverLoopbackIsStoredAndAnsweredInJson()
    {
        // The first body is URL-encoded and the second is plain JSON, and both must be accepted.
        // They share one open id, so the second updates the record instead of adding another.
        var (status, json) = await Post(Address("player-1"), WebUtility.UrlEncode("""{"name":"旅人","unionid":"u1","avatar":"a"}"""));
        var (again, second) = await Post(Address("player-1"), """{"name":"勇者","unionid":"u1","avatar":"a"}""");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((0, "registered", "player-1"), (json.GetProperty("code").GetInt32(), json.GetProperty("msg").GetString(), json.GetProperty("open_id").GetString()));
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal("updated", second.GetProperty("msg").GetString());
        Assert.Equal("勇者", _service.Store.Find("player-1", "TapTap", "Morrowfenwick")!.Name);
        Assert.StartsWith("http://127.0.0.1:", _service.Url, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one part of the request: the digest, a missing parameter, the command, or
    /// the body. In the last row the query is in order, so the refusal comes from the cut-off JSON.
    /// </summary>
    [Theory]
    [InlineData("/?cmd=register&pt=TapTap&open_id=p&open_id_md5=00000000000000000000000000000000&gn=Morrowfenwick", "{}", "open_id_md5 is not the MD5 of open_id")]
    [InlineData("/?cmd=register&pt=TapTap&open_id=p&gn=Morrowfenwick", "{}", "the query lacks open_id_md5")]
    [InlineData("/?cmd=delete&pt=TapTap&open_id=p&open_id_md5=83878c91171338902e0fe0fb97a8c47a&gn=Morrowfenwick", "{}", "the command must be")]
    [InlineData("/?cmd=register&pt=TapTap&open_id=p&open_id_md5=83878c91171338902e0fe0fb97a8c47a&gn=Morrowfenwick", "{\"name\":", "not valid JSON")]
    public async Task AMalformedOrMismatchedRequestIsAnswered400WithAJsonErrorAndKeepsNothing(string pathAndQuery, string body, string reason)
    {
        var (status, json) = await Post(_service.Url + pathAndQuery, body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(400, json.GetProperty("code").GetInt32());
        Assert.Contains(reason, json.GetProperty("error").GetString(), StringComparison.Ordinal);
        // A refused request must leave the store empty, though it is still noted in the log.
        Assert.Equal(0, _service.Store.Count());
        Assert.Contains(_log, l => l.StartsWith("Refused a registration: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ABodyNotSentAsJsonIsRefused()
    {
        // The body itself is valid JSON, so the content type is the only ground for refusal.
        using var content = new StringContent("{}", Encoding.UTF8, "text/plain");

        using var response = await _http.PostAsync(Address("p"), content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("application/json", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABodyLargerThanTheBoundIsRefusedWithAJsonError()
    {
        // These 17,408 bytes are not JSON either, so the message shows that the size limit is what
        // answers.
        var (status, json) = await Post(Address("p"), new string('x', 17 * 1024));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("the body is too large", json.GetProperty("error").GetString());
    }

    [Fact]
    public async Task AnotherAddressIsAnswered404InJson()
    {
        using var response = await _http.GetAsync(_service.Url + "/users");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(404, json.RootElement.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// The digest is taken from the plain id, while the query carries the escaped one, which the
    /// server decodes before comparing.
    /// </summary>
    private string Address(string openId) =>
        $"{_service.Url}/?cmd=register&pt=TapTap&open_id={Uri.EscapeDataString(openId)}&open_id_md5={RegistrationRequest.Md5Of(openId)}&gn=Morrowfenwick";

    private async Task<(HttpStatusCode Status, JsonElement Json)> Post(string url, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // ByteArrayContent sets no content type of its own, and the service refuses a body not
        // marked as JSON.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        using var response = await _http.PostAsync(url, content);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The element belongs to the document, which is disposed on return, so a clone is handed
        // out.
        return (response.StatusCode, json.RootElement.Clone());
    }
}
