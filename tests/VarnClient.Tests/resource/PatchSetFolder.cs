using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Morrowfenwick.Server.Patches;
using VarnCommon.Data;

namespace VarnClient.Tests;

/// <summary>
/// A patch set in a temporary folder, served by the patch server on loopback: the version text, patch lists and
/// archives, signed with a key the test makes. <see cref="Requests"/> holds every path asked for.
/// </summary>
internal sealed class PatchSetFolder : IAsyncDisposable
{
    private PatchSetFolder(string root, PatchServer server, ConcurrentQueue<(string, string?)> requests)
    {
        Root = root;
        Server = server;
        RequestLog = requests;
    }

    public string Root { get; }

    public PatchServer Server { get; }

    public ECDsa Key { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public string PublicKey => PatchSignature.PublicKeyText(Key);

    public IReadOnlyList<(string Path, string? Range)> Requests => [.. RequestLog];

    private ConcurrentQueue<(string, string?)> RequestLog { get; }

    public static async Task<PatchSetFolder> StartAsync()
    {
        var root = Directory.CreateTempSubdirectory("varn-patches-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "version"));
        Directory.CreateDirectory(Path.Combine(root, "patchs"));
        var requests = new ConcurrentQueue<(string, string?)>();
        var server = await PatchServer.StartAsync(new PatchServerOptions(root) { OnRequest = (path, range) => requests.Enqueue((path, range)) });
        return new PatchSetFolder(root, server, requests);
    }

    /// <summary>Points the client at this server, with the update switch on and, when <paramref name="signed"/>, the key.</summary>
    public void Apply(bool signed = true, bool allowRollback = false)
    {
        AppConst.UpdateMode = true;
        AppConst.Deployment = new DeploymentSettings
        {
            VersionUrl = Server.VersionUrl,
            PatchUrl = Server.PatchUrl,
            PatchListPublicKey = signed ? PublicKey : string.Empty,
            AllowResourceRollback = allowRollback,
        };
    }

    /// <summary>
    /// The same deployment as <see cref="Apply"/>, given as the process's environment, for a client that reads it when
    /// it starts; disposing puts the environment back.
    /// </summary>
    public IDisposable AsEnvironment() => new EnvironmentOverride(new Dictionary<string, string>
    {
        ["MORROWFENWICK_VERSION_URL"] = Server.VersionUrl,
        ["MORROWFENWICK_PATCH_URL"] = Server.PatchUrl,
        ["MORROWFENWICK_PATCH_LIST_PUBLIC_KEY"] = PublicKey,
    });

    public void SetVersion(string text) => WriteSigned("version/version.txt", text);

    /// <summary>Writes an archive under "patchs/" and gives its patch-list line: URL, SHA-256, size.</summary>
    public string AddArchive(string stem, params (string Name, string Text)[] files) => AddArchive(stem, Zips.Of(files));

    public string AddArchive(string stem, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Root, "patchs", stem + ".zip"), bytes);
        return $"{Server.PatchUrl}{stem}.zip|{Convert.ToHexStringLower(SHA256.HashData(bytes))}|{bytes.Length}";
    }

    public void SetList(string mainPrimary, string text) => WriteSigned($"patchs/patchs_{mainPrimary}.txt", text);

    /// <summary>Writes a file and its signature.</summary>
    public void WriteSigned(string relative, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(Root, relative), bytes);
        File.WriteAllText(Path.Combine(Root, relative + PatchSignature.Extension), PatchSignature.Sign(bytes, Key));
    }

    public void Overwrite(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, relative), bytes);

    public int CountOf(string pathEnd) => RequestLog.Count(r => r.Item1.EndsWith(pathEnd, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Key.Dispose();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
