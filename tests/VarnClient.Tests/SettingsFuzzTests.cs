/*
 * Feeds randomly damaged settings to the two settings readers and checks that each input ends in
 * an allowed outcome. FuzzRun.RunAsync takes three functions: one builds an input from the
 * mutator, one runs it and returns the name of its outcome, and one turns the input into text. The
 * outcomes are tallied, and each test ends by requiring that both of its outcomes occurred.
 * Deployment settings must load to usable values whatever the input, while game settings may also
 * be refused with a FormatException that names the asset.
 */
using System.Text;
using Morrowfenwick.Tests.Fuzzing;
using Xunit.Abstractions;

namespace VarnClient.Tests;

public sealed class SettingsFuzzTests : IDisposable
{
    /// <summary>
    /// The starting point for the mutations. It carries a comment and a trailing comma, which
    /// strict JSON does not allow.
    /// </summary>
    private const string Deployment = """
        {
          // the staging servers
          "SocketAddress": "10.1.2.3", "SocketPort": 16000, "ConnectionKey": "staging",
          "ResUrl": "https://cdn.example/game/", "PatchUrl": "https://cdn.example/game/patchs/", "VersionUrl": "http://v.example/version/",
          "AccountServiceUrl": "http://127.0.0.1:8001", "SignInClientId": "Kq7RvT2mWp9LsB4nXe", "AdSlotCode": "902351660",
          "PatchListPublicKey": "", "MaxBundleBytes": 268435456,
        }
        """;

    private const string Switches = """
        { "debugMode": false, "logMode": true, "updateMode": true, "networkMode": false, "luaByteMode": false,
          "debugConsole": false, "showFps": true, "GameFrameRate": 30, "aStarDebugMode": false, "packingOnly": "x" }
        """;

    /// <summary>
    /// Mixes names from both samples with names found in neither, such as "ServerPort" and the
    /// empty name. "UpdateMode" differs from the switch "updateMode" only in case.
    /// </summary>
    private static readonly string[] Keys =
    [
        "SocketAddress", "SocketPort", "ConnectionKey", "ResUrl", "PatchUrl", "VersionUrl", "AccountServiceUrl", "SignInClientId",
        "AdSlotCode", "PatchListPublicKey", "MaxBundleBytes", "UpdateMode", "ServerPort", "debugMode", "GameFrameRate", "showFps", "",
    ];

    private static readonly string[] Values =
    [
        "null", "true", "0", "1", "-1", "65536", "15940", "1e39", "3000000000", "2147483647", "9223372036854775808", "\"\"", "\" \"",
        "\"x\"", "\"http://h/\"", "\"ftp://h/\"", "\"https://h\"", "\"123456789\"", "\"12345678a\"", "\"\\ud800\"", "\"\\u0000\"",
        "[]", "{}", "[1]", "\"长\"",
    ];

    private static readonly string[] Tokens = [",", "{", "}", "[", "]", "\"", ":", "null", "//", "/*", "\\u0000", "\\ud800", "-", "1e39"];

    /// <summary>
    /// Option names and values share one pool, so a drawn list can hold an option without its
    /// value, a value without an option, or two options in a row. The longest number does not fit
    /// in 64 bits.
    /// </summary>
    private static readonly string[] Flags =
    [
        "--socket-port", "--connection-key", "--res-url", "--max-bundle-bytes", "--ad-slot-code", "--update-mode", "--frames", "--connection-key=k",
        "15941", "-1", "", " ", "http://h/", "x", "1048576", "99999999999999999999",
    ];

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("settings-fuzz-").FullName;

    public SettingsFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task MutatedDeploymentSettingsAreReadOrReportedAndAlwaysLeaveUsableValues()
    {
        using var log = new QuietLog();

        var tally = await FuzzRun.RunAsync(_output, "settings (appsettings.json)", 3000, 4 * 1024 * 1024,
            mutator =>
            {
                // Of ten draws, 0 to 4 change the JSON by keys and values, 5 to 7 work on the text
                // with tokens, and 8 and 9 alter raw bytes, which may leave invalid UTF-8.
                var file = mutator.Random.Next(10) switch
                {
                    < 5 => Encoding.UTF8.GetBytes(mutator.Json(Deployment, Keys, Values)),
                    < 8 => Encoding.UTF8.GetBytes(mutator.Text(Deployment, Tokens)),
                    _ => mutator.Bytes(Encoding.UTF8.GetBytes(Deployment)),
                };
                // The upper bound is exclusive, so there are 0 to 3 arguments.
                var args = Enumerable.Range(0, mutator.Random.Next(4)).Select(_ => mutator.Pick(Flags)).ToArray();
                // One input in three also sets a single variable, with its value drawn from the
                // same pool as the arguments.
                var environment = mutator.Random.Next(3) == 0
                    ? new Dictionary<string, string> { [mutator.Pick(["MORROWFENWICK_SOCKET_PORT", "MORROWFENWICK_RES_URL", "MORROWFENWICK_MAX_BUNDLE_BYTES"])] = mutator.Pick(Flags) }
                    : [];
                return (File: file, Args: args, Environment: environment);
            },
            input =>
            {
                File.WriteAllBytes(Path.Combine(_folder, DeploymentSettings.FileName), input.File);
                // Cleared before each load, because the entries counted below must come from this
                // input alone.
                log.Memory.Clear();
                // The variables reach the loader through a lookup function, so the environment of
                // the test process stays untouched.
                var settings = DeploymentSettings.Load(_folder, input.Args, name => input.Environment.GetValueOrDefault(name));
                // These rules hold whichever source supplied the value. The upper limit 0x7FFFFFC7
                // is 2147483591, the longest byte array .NET allows, so the listed value
                // 2147483647 must not come through as the bundle size.
                if (settings.SocketPort == 0 || !settings.ResUrl.EndsWith('/') || !settings.PatchUrl.EndsWith('/')
                    || settings.MaxBundleBytes is < 1 or > 0x7FFFFFC7 || settings.ConnectionKey.Length == 0)
                {
                    throw new InvalidOperationException("The settings hold a value no setting accepts: " + settings);
                }

                return log.Memory.Entries.Count == 0 ? "read" : "read with a warning";
            },
            input => Convert.ToHexString(input.File) + " " + string.Join(' ', input.Args));

        // Guards the test itself: if all inputs fell into one outcome, the other path would have
        // gone untested.
        Assert.True(tally["read"] > 0 && tally["read with a warning"] > 0, tally.ToString());
    }

    [Fact]
    public async Task MutatedGameSettingsAreReadOrRefusedWithAFormatError()
    {
        // The parser takes a string, so the altered bytes are decoded first; the decoder replaces
        // invalid sequences instead of throwing.
        var tally = await FuzzRun.RunAsync(_output, "settings (GameSettings)", 3000, 4 * 1024 * 1024,
            mutator => mutator.Random.Next(10) switch
            {
                < 5 => mutator.Json(Switches, Keys, Values),
                < 8 => mutator.Text(Switches, Tokens),
                _ => Encoding.UTF8.GetString(mutator.Bytes(Encoding.UTF8.GetBytes(Switches))),
            },
            json =>
            {
                // Only a FormatException whose message starts with the asset's name counts as a
                // refusal; any other exception escapes to the runner.
                try
                {
                    GameSettings.Parse(json, "GameSettings");
                    return "read";
                }
                catch (FormatException e) when (e.Message.StartsWith("The settings asset 'GameSettings'", StringComparison.Ordinal))
                {
                    return "refused";
                }
            },
            json => json);

        Assert.True(tally["read"] > 0 && tally["refused"] > 0, tally.ToString());
    }
}
