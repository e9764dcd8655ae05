/*
 * Checks how RegistrationRequest.TryRead turns a parsed query and the raw body bytes into a
 * registration, or into a refusal with a reason. The tests take a well-formed query from Query()
 * and then spoil one query value or the body, so that the refusal can be traced to that change.
 * TryRead reports a refusal through its bool and the error text rather than by throwing, and the
 * registration stays null then.
 */
using System.Net;
using System.Text;
using Morrowfenwick.Server.Accounts;

namespace Morrowfenwick.Server.Tests.Accounts;

public sealed class RegistrationRequestTests
{
    private const string OpenId = "0123abcdef";
    private const string Body = """{"name":"旅人1234","unionid":"u-42","avatar":"https://avatars.example/0123abcdef.png"}""";

    [Fact]
    public void AFormEncodedJsonBodyAndAMatchingDigestMakeARegistration()
    {
        // UrlEncode escapes the whole JSON text, so the braces, quotes and Chinese characters
        // arrive as %XX sequences that must be decoded before the JSON is parsed.
        var ok = RegistrationRequest.TryRead(Query(), Encoding.UTF8.GetBytes(WebUtility.UrlEncode(Body)), out var registration, out var error);

        Assert.True(ok, error);
        // The first three values come from the query (open_id, pt, gn), the last three from the
        // body; the digest and the command are checked but not kept.
        Assert.Equal(new Registration(OpenId, "TapTap", "Morrowfenwick", "旅人1234", "u-42", "https://avatars.example/0123abcdef.png"), registration);
    }

    [Fact]
    public void ARawJsonBodyIsTakenTooAndLeftOutMembersAreEmpty()
    {
        // A body that starts as plain JSON skips the form decoding. Members it leaves out become
        // empty strings, not null and not a refusal.
        Assert.True(RegistrationRequest.TryRead(Query(), """{ "name": "A" }"""u8.ToArray(), out var registration, out _));

        Assert.Equal(("A", "", ""), (registration!.Name, registration.UnionId, registration.Avatar));
    }

    [Theory]
    [InlineData("open_id_md5", "00000000000000000000000000000000", "open_id_md5 is not the MD5 of open_id")]
    [InlineData("cmd", "login", "the command must be \"register\"")]
    [InlineData("pt", "Tap Tap", "pt must be 1 to 32 letters and digits")]
    [InlineData("gn", "Morrow fenwick", "gn must be 1 to 64")]
    [InlineData("open_id", "", "open_id must be 1 to 128")]
    [InlineData("open_id", "a\nb", "open_id must be 1 to 128")]
    public void AQueryOutsideItsFormIsRefusedWithTheReason(string key, string value, string reason)
    {
        var query = Query();
        // Only this entry changes, so an altered open_id keeps the digest of the old one. Those
        // rows break two rules at once, and the reason expected is the one about the form of
        // open_id.
        query[key] = [value];

        Assert.False(RegistrationRequest.TryRead(query, Encoding.UTF8.GetBytes(Body), out var registration, out var error));

        Assert.Null(registration);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingOrRepeatedQueryValueIsRefused()
    {
        var missing = Query();
        missing.Remove("gn");
        var repeated = Query();
        // The same value twice is still refused: the number of values counts, not whether they
        // agree.
        repeated["cmd"] = ["register", "register"];

        Assert.False(RegistrationRequest.TryRead(missing, Encoding.UTF8.GetBytes(Body), out _, out var lacks));
        Assert.False(RegistrationRequest.TryRead(repeated, Encoding.UTF8.GetBytes(Body), out _, out var twice));

        Assert.Equal("the query lacks gn", lacks);
        Assert.Equal("the query gives cmd more than once", twice);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("""{"name": 5}""", "name must be a text")]
    [InlineData("""{"name": "a", "name": "b"}""", "gives name more than once")]
    [InlineData("""{"name": "a", "admin": "1"}""", "unknown member \"admin\"")]
    [InlineData("""{"name": "\ud800"}""", "half a surrogate pair")]
    [InlineData("""{"name": "a\u0007b"}""", "name must be at most 64 characters without control characters")]
    [InlineData("%7B%22name%22%3A", "not valid JSON")]
    public void ABodyOutsideItsFormIsRefusedWithTheReason(string body, string reason)
    {
        Assert.False(RegistrationRequest.TryRead(Query(), Encoding.UTF8.GetBytes(body), out _, out var error));

        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ABodyThatIsNotUtf8IsRefused()
    {
        // 0x7B and 0x7D are the braces of an object, but the byte 0xFF cannot occur in UTF-8, so
        // decoding fails before any JSON is read.
        Assert.False(RegistrationRequest.TryRead(Query(), [0x7B, 0xFF, 0x7D], out _, out var error));

        Assert.Equal("the body is not UTF-8 text", error);
    }

    [Fact]
    public void TooLongValuesAreRefused()
    {
        // One character over the limit: 65 against 64. Each takes three bytes in UTF-8, and the
        // limit is stated in characters. The $$ prefix makes double braces the placeholder, which
        // leaves the single JSON braces literal.
        var body = $$"""{"name": "{{new string('长', RegistrationRequest.MaxNameLength + 1)}}"}""";

        Assert.False(RegistrationRequest.TryRead(Query(), Encoding.UTF8.GetBytes(body), out _, out var error));

        Assert.Contains("name must be at most 64", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test may change its copy freely. The digest is
    /// computed from the given openId and matches whatever id is passed.
    /// </summary>
    internal static Dictionary<string, IReadOnlyList<string>> Query(string openId = OpenId) => new(StringComparer.Ordinal)
    {
        ["cmd"] = ["register"],
        ["pt"] = ["TapTap"],
        ["open_id"] = [openId],
        ["open_id_md5"] = [RegistrationRequest.Md5Of(openId)],
        ["gn"] = ["Morrowfenwick"],
    };
}
