/*
 * Sends mutated registration requests to RegistrationRequest.TryRead and checks that each ends in
 * a registration or a stated reason. Each round changes the query, the body or both, starting from
 * a valid request. Outcomes are tallied as read, refused or digest refused, the last recognised by
 * the first word of the error.
 */
using System.Net;
using System.Text;
using Morrowfenwick.Server.Accounts;
using Morrowfenwick.Tests.Fuzzing;
using Xunit.Abstractions;

namespace Morrowfenwick.Server.Tests.Accounts;

public sealed class RegistrationRequestFuzzTests
{
    private const string Body = """{"name":"旅人1234","unionid":"u-42","avatar":"https://avatars.example/p.png"}""";

    /// <summary>
    /// Fragments to splice in, among them a number too large for a double, a lone surrogate and a
    /// broken percent escape.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "\"", ":", ",", "null", "true", "1e400", "\"\\ud800\"", "\\u0000", "%", "%7B", "%zz", "+", "é", "\"name\":", "\"admin\":\"1\"",
        "'); DROP TABLE registrations; --",
    ];

    private static readonly string[] Keys = ["name", "unionid", "avatar", "admin", "Name"];

    private static readonly string[] Values = ["null", "5", "\"\"", "\"x\"", "[]", "{}", "\"\\ud800\"", "\"" + new string('长', 70) + "\""];

    private readonly ITestOutputHelper _output;

    public RegistrationRequestFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task MutatedRequestsEndInARegistrationOrAReason()
    {
        var tally = await FuzzRun.RunAsync(_output, "registration request", 3000, 4 * 1024 * 1024,
            mutator =>
            {
                var query = RegistrationRequestTests.Query(mutator.Random.Next(4) == 0 ? mutator.Text("player-7", Tokens) : "player-7");
                // In one round of three a value changes after the query is built, so the open id
                // and its digest may no longer agree.
                if (mutator.Random.Next(3) == 0)
                {
                    var key = mutator.Pick(query.Keys.ToList());
                    query[key] = [mutator.Text(query[key][0], Tokens)];
                }

                // Four rounds in ten mutate the JSON, three mutate the text and URL-encode it, and
                // three mutate raw bytes, which need not be valid UTF-8.
                var body = mutator.Random.Next(10) switch
                {
                    < 4 => Encoding.UTF8.GetBytes(mutator.Json(Body, Keys, Values)),
                    < 7 => Encoding.UTF8.GetBytes(WebUtility.UrlEncode(mutator.Text(Body, Tokens))),
                    _ => mutator.Bytes(Encoding.UTF8.GetBytes(Body)),
                };
                return (query, body);
            },
            input => RegistrationRequest.TryRead(input.query, input.body, out _, out var error) ? "read" : error!.Split(' ')[0] == "open_id_md5" ? "digest refused" : "refused",
            input => string.Join('&', input.query.Select(q => q.Key + "=" + string.Join(',', q.Value))) + " | " + Convert.ToBase64String(input.body));

        // All three outcomes must occur, or the run would also pass if every request were refused
        // for the same reason.
        Assert.True(tally["read"] > 0 && tally["refused"] > 0 && tally["digest refused"] > 0, tally.ToString());
    }
}
