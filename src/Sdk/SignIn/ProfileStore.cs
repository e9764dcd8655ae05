using System.Security.Cryptography;
using System.Text.Json;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Sdk.SignIn;

/// <summary>
/// The profile the sign-in stand-in keeps on this machine, in one JSON file written whole. A file that cannot be read
/// is set aside as ".unreadable" with a warning, and a new profile is made in its place.
/// </summary>
public sealed class ProfileStore
{
    public const string FileName = "profile.json";
    private const int MaxFileBytes = 64 * 1024;

    public ProfileStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
    }

    public string Path { get; }

    /// <summary>The profile on disk, or none when there is none or it could not be read.</summary>
    public Profile? Load()
    {
        if (!File.Exists(Path))
        {
            return null;
        }

        try
        {
            var info = new FileInfo(Path);
            if (info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"it is {info.Length} bytes, more than a profile takes");
            }

            var profile = JsonSerializer.Deserialize<Profile>(File.ReadAllBytes(Path));
            return profile is { name.Length: > 0, openid.Length: > 0, unionid.Length: > 0, avatar: not null }
                ? profile
                : throw new InvalidDataException("it lacks a name or an identity");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = Path + ".unreadable";
            Log.Warning($"The sign-in profile '{Path}' cannot be read ({e.Message}); it is kept as '{aside}' and a new one is made.");
            File.Move(Path, aside, overwrite: true);
            return null;
        }
    }

    /// <summary>The profile on disk, or a new one with fresh identities, saved before it is returned.</summary>
    public Profile LoadOrCreate()
    {
        if (Load() is { } existing)
        {
            return existing;
        }

        var openid = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var profile = new Profile(
            "旅人" + RandomNumberGenerator.GetInt32(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            $"https://avatars.example/{openid}.png",
            openid,
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        AtomicFile.WriteAllBytes(Path, JsonSerializer.SerializeToUtf8Bytes(profile));
        return profile;
    }
}
