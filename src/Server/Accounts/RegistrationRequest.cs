/*
 * Turns a query and a body into a Registration, or into one reason for refusing them. TryRead
 * calls ReadQuery first and ReadBody only when the query passed. Both helpers, and One beneath
 * them, return null for success and the reason otherwise, so the first fault found is the one
 * reported. No state is kept between calls, so requests can be read side by side.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Morrowfenwick.Server.Accounts;

/// <summary>
/// Reads a registration from what a client sent: the query (<c>cmd=register</c>, <c>pt</c>, <c>open_id</c>,
/// <c>open_id_md5</c>, <c>gn</c>) and the body (a JSON object of <c>name</c>, <c>unionid</c> and <c>avatar</c>, as it
/// is or form-encoded). Everything is checked before anything is kept: the digest must be the MD5 of the identity,
/// each value within its form and length. Any fault is a reason for the client, never an exception.
/// </summary>
public static class RegistrationRequest
{
    public const string Command = "register";
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does, so an emoji outside the basic plane takes
    /// two. The limit holds for open_id and unionid alike.
    /// </summary>
    public const int MaxIdentityLength = 128;
    public const int MaxNameLength = 64;
    public const int MaxAvatarLength = 2048;

    /// <summary>
    /// Throws on malformed bytes instead of putting U+FFFD in their place, which lets ReadBody
    /// refuse such a body rather than keep altered text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The registration, or false with the reason the request is refused.</summary>
    public static bool TryRead(IReadOnlyDictionary<string, IReadOnlyList<string>> query, byte[] body, out Registration? registration, out string? error)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(body);
        registration = null;
        error = ReadQuery(query, out var platform, out var openId, out var game);
        if (error is not null)
        {
            return false;
        }

        error = ReadBody(body, out var name, out var unionId, out var avatar);
        if (error is not null)
        {
            return false;
        }

        // Both readers returned null, so none of these values is null here; the three from the
        // body may be empty.
        registration = new Registration(openId!, platform!, game!, name!, unionId!, avatar!);
        return true;
    }

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits, as the client works it out.</summary>
    public static string Md5Of(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private static string? ReadQuery(IReadOnlyDictionary<string, IReadOnlyList<string>> query, out string? platform, out string? openId, out string? game)
    {
        platform = openId = game = null;
        string? command = null;
        string? digest = null;
        // The chain stops at the first key that fails: a query without pt and gn is told only
        // about pt. Values not reached keep the null set above.
        var error = One(query, "cmd", out command)
            ?? One(query, "pt", out platform)
            ?? One(query, "open_id", out openId)
            ?? One(query, "open_id_md5", out digest)
            ?? One(query, "gn", out game);
        if (error is not null)
        {
            return error;
        }

        if (command != Command)
        {
            return $"the command must be \"{Command}\"";
        }

        // The length is tested for 0 as well, because All is true for an empty text.
        if (platform!.Length is 0 or > 32 || !platform.All(char.IsAsciiLetterOrDigit))
        {
            return "pt must be 1 to 32 letters and digits";
        }

        if (openId!.Length is 0 or > MaxIdentityLength || openId.Any(char.IsControl))
        {
            return $"open_id must be 1 to {MaxIdentityLength} characters without control characters";
        }

        // The digest is worked out over open_id as it was decoded, so an identity garbled on its
        // way is refused. Upper-case hexadecimal digits pass too.
        if (!string.Equals(digest, Md5Of(openId), StringComparison.OrdinalIgnoreCase))
        {
            return "open_id_md5 is not the MD5 of open_id";
        }

        return game!.Length is 0 or > 64 || !game.All(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')
            ? "gn must be 1 to 64 letters, digits, '.', '_' or '-'"
            : null;
    }

    /// <summary>
    /// Finds the single value of a key. An empty value, as in "pt=", counts as present and is left
    /// to the caller's length check.
    /// </summary>
    private static string? One(IReadOnlyDictionary<string, IReadOnlyList<string>> query, string key, out string? value)
    {
        value = null;
        if (!query.TryGetValue(key, out var values) || values.Count == 0)
        {
            return $"the query lacks {key}";
        }

        if (values.Count > 1)
        {
            return $"the query gives {key} more than once";
        }

        value = values[0];
        return null;
    }

    private static string? ReadBody(byte[] body, out string? name, out string? unionId, out string? avatar)
    {
        name = unionId = avatar = null;
        string text;
        try
        {
            // Trimming comes before the test for '{', so that white space ahead of plain JSON does
            // not send it through the form decoding.
            text = StrictUtf8.GetString(body).Trim();
        }
        catch (DecoderFallbackException)
        {
            return "the body is not UTF-8 text";
        }

        // A text body is sent form-encoded; the JSON inside is what counts.
        if (!text.StartsWith('{'))
        {
            // Decoding "%7B%22name%22%3A%22a+b%22%7D" gives {"name":"a b"}. Plain JSON must skip
            // this step, as it would turn a '+' in a name into a space.
            text = WebUtility.UrlDecode(text).Trim();
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the body must be a JSON object of name, unionid and avatar";
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                // Names are matched exactly, so "Name" is an unknown member.
                if (member.Name is not ("name" or "unionid" or "avatar"))
                {
                    return $"the body has an unknown member \"{Shown(member.Name)}\"; it takes name, unionid and avatar";
                }

                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return $"{member.Name} must be a text";
                }

                // JsonDocument keeps repeated members, so the second one turns up here and is
                // refused instead of replacing the first.
                if (!values.TryAdd(member.Name, member.Value.GetString()!))
                {
                    return $"the body gives {member.Name} more than once";
                }
            }

            // A member left out becomes an empty text, so "{}" is accepted with three empty
            // values. This also suits the store, whose columns take no null.
            name = values.GetValueOrDefault("name", string.Empty);
            unionId = values.GetValueOrDefault("unionid", string.Empty);
            avatar = values.GetValueOrDefault("avatar", string.Empty);
        }
        catch (JsonException)
        {
            return "the body is not valid JSON";
        }
        catch (InvalidOperationException)
        {
            return "the body holds a \\u escape of half a surrogate pair";
        }

        if (name.Length > MaxNameLength || name.Any(char.IsControl))
        {
            return $"name must be at most {MaxNameLength} characters without control characters";
        }

        if (unionId.Length > MaxIdentityLength || unionId.Any(char.IsControl))
        {
            return $"unionid must be at most {MaxIdentityLength} characters without control characters";
        }

        return avatar.Length > MaxAvatarLength || avatar.Any(char.IsControl)
            ? $"avatar must be at most {MaxAvatarLength} characters without control characters"
            : null;
    }

    /// <summary>
    /// Makes a client's member name fit for the answer and the log: at most 40 UTF-16 units, with
    /// control characters replaced. Surrogates are replaced too, since the cut could split a pair;
    /// an emoji shows as "??".
    /// </summary>
    private static string Shown(string text) =>
        new([.. text.Take(40).Select(static c => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c)]);
}
