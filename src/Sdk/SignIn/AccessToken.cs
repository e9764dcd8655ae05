using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.Sdk.SignIn;

/// <summary>
/// The proof of a sign-in that other services take: a key id, the token, its type and the key and algorithm that sign
/// requests with it. A secret: it is never logged; <see cref="ToString"/> shows none of it.
/// </summary>
public sealed class AccessToken
{
    [JsonConstructor]
    public AccessToken(string kid, string accessToken, string tokenType, string macKey, string macAlgorithm)
    {
        this.kid = kid;
        this.accessToken = accessToken;
        this.tokenType = tokenType;
        this.macKey = macKey;
        this.macAlgorithm = macAlgorithm;
    }

#pragma warning disable IDE1006 // the field names the services use
    public string kid { get; }

    public string accessToken { get; }

    public string tokenType { get; }

    public string macKey { get; }

    public string macAlgorithm { get; }
#pragma warning restore IDE1006

    /// <summary>A fresh token for one sign-in.</summary>
    public static AccessToken Issue() => new(
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20)),
        "mac",
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        "hmac-sha-1");

    /// <summary>The token as JSON with its five fields in order, as the age check takes it.</summary>
    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The token read back from <see cref="ToJson"/>; none for any other text.</summary>
    public static AccessToken? FromJson(string json)
    {
        try
        {
            var token = JsonSerializer.Deserialize<AccessToken>(json);
            return token is { kid.Length: > 0, accessToken.Length: > 0, tokenType.Length: > 0, macKey.Length: > 0, macAlgorithm.Length: > 0 }
                ? token
                : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentNullException or InvalidOperationException)
        {
            return null;
        }
    }

    public override string ToString() => "AccessToken (hidden)";
}
