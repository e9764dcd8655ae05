/*
 * Checks how DeploymentSettings.Load layers its sources: built-in values, then the JSON file, then
 * environment variables, then command-line flags, with later ones winning. A malformed file is
 * dropped whole with a warning, whereas a bad variable or flag loses only its own value and the
 * layer beneath it stays. Tests prepare the sources through Write and _environment and then call
 * the local Load helper, which reads them afresh each time. Further tests cover the game server
 * address, the SDK outcomes, and the connection key being kept out of messages and text.
 */
using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Tests;

public sealed class DeploymentSettingsTests : IDisposable
{
    /// <summary>
    /// Placed in ConnectionKey by the tests, which then search log messages and the text form for
    /// it.
    /// </summary>
    private const string Secret = "k3y-n0t-f0r-l0gs";
    /// <summary>
    /// Each test case gets a folder of its own, which Dispose deletes, so a file written by one
    /// case is not seen by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("appsettings-").FullName;
    /// <summary>
    /// Stands in the place of the process environment, so variables set on the machine do not
    /// influence the results.
    /// </summary>
    private readonly Dictionary<string, string> _environment = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AMissingFileKeepsTheBuiltInValuesSilently()
    {
        using var log = new LogCapture();

        var settings = Load();

        Assert.Empty(log.Entries);
        Assert.Equal(new DeploymentSettings(), settings);
        Assert.Equal("127.0.0.1", settings.SocketAddress);
        Assert.Equal(15940, settings.SocketPort);
        Assert.Equal("http://127.0.0.1:8001", settings.AccountServiceUrl);
        Assert.Equal("Kq7RvT2mWp9LsB4nXe", settings.SignInClientId);
        // PatchUrl is built from ResUrl, so overriding the resource address moves the patches
        // along with it.
        Assert.Equal(settings.ResUrl + "patchs/", settings.PatchUrl);
        Assert.EndsWith("version/", settings.VersionUrl, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFileSetsTheValuesAndThePatchUrlFollowsTheResourceUrl()
    {
        // Contains a comment and a trailing comma, neither of which strict JSON allows, so this
        // also pins the lenient reading.
        Write("""
            {
              // the staging servers
              "SocketAddress": "10.1.2.3", "SocketPort": 16000, "ConnectionKey": "staging",
              "ResUrl": "https://cdn.example/game/", "AdSlotCode": "123456789",
            }
            """);

        var settings = Load();

        Assert.Equal("10.1.2.3", settings.SocketAddress);
        Assert.Equal(16000, settings.SocketPort);
        Assert.Equal("staging", settings.ConnectionKey);
        Assert.Equal("https://cdn.example/game/patchs/", settings.PatchUrl);
        Assert.Equal("123456789", settings.AdSlotCode);
    }

    /// <summary>
    /// The rows break the file in different ways: a port above 65535, a missing brace, an unquoted
    /// value, an array at the top, an unknown name, a boolean as key, an address without a scheme,
    /// and an escape for half a surrogate pair. The key appears in most rows because a parser's own
    /// error text could quote it.
    /// </summary>
    [Theory]
    [InlineData("{ \"ConnectionKey\": \"" + Secret + "\", \"SocketPort\": 99999 }")]
    [InlineData("{ \"ConnectionKey\": \"" + Secret + "\" ")]
    [InlineData("{ \"ConnectionKey\": " + Secret + " }")]
    [InlineData("[ \"" + Secret + "\" ]")]
    [InlineData("{ \"ConnectionKey\": \"" + Secret + "\", \"ServerPort\": 1 }")]
    [InlineData("{ \"ConnectionKey\": true }")]
    [InlineData("{ \"ResUrl\": \"cdn.example/\" }")]
    [InlineData("{ \"ConnectionKey\": \"" + Secret + "\", \"ResUrl\": \"\\ud800\" }")]
    public void AMalformedFileIsReportedWithItsPathAndIgnoredWholeWithoutShowingTheKey(string json)
    {
        var path = Write(json);
        using var log = new LogCapture();

        var settings = Load();

        // No valid part is kept: in the first row the key is well formed, yet it is ignored
        // together with the bad port.
        Assert.Equal(new DeploymentSettings(), settings);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(path, entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEnvironmentOverridesTheFileAndAFlagOverridesBoth()
    {
        // The port passes through all layers, 16000 in the file, 17000 in the environment and
        // 18000 as a flag. VersionUrl stops at the environment because no flag names it.
        Write("""{ "SocketPort": 16000, "VersionUrl": "http://file.example/version/" }""");
        _environment["MORROWFENWICK_SOCKET_PORT"] = "17000";
        _environment["MORROWFENWICK_VERSION_URL"] = "http://env.example/version/";
        _environment["MORROWFENWICK_CONNECTION_KEY"] = Secret;

        // The pair "--frames 3" is no deployment setting and must not disturb the flags after it.
        var settings = Load("--frames", "3", "--socket-port", "18000", "--sign-in-client-id", "AbC123");

        Assert.Equal(18000, settings.SocketPort);
        Assert.Equal("http://env.example/version/", settings.VersionUrl);
        Assert.Equal(Secret, settings.ConnectionKey);
        Assert.Equal("AbC123", settings.SignInClientId);
    }

    [Fact]
    public void ABadOverrideIsReportedAndTheValueBeforeItKept()
    {
        Write("""{ "SocketPort": 16000 }""");
        _environment["MORROWFENWICK_SOCKET_PORT"] = "many";
        _environment["MORROWFENWICK_CONNECTION_KEY"] = " ";
        using var log = new LogCapture();

        // The slot code is refused for its form, and --res-url is refused because it comes last
        // with no value after it.
        var settings = Load("--ad-slot-code", "12", "--res-url");

        // The bad variable falls back to the file's 16000. The key, which the file does not set,
        // falls back to the built-in value.
        Assert.Equal(16000, settings.SocketPort);
        Assert.Equal(new DeploymentSettings().ConnectionKey, settings.ConnectionKey);
        Assert.Equal(new DeploymentSettings().AdSlotCode, settings.AdSlotCode);
        Assert.True(log.Contains(LogLevel.Warning, "MORROWFENWICK_SOCKET_PORT"));
        Assert.True(log.Contains(LogLevel.Warning, "MORROWFENWICK_CONNECTION_KEY"));
        Assert.True(log.Contains(LogLevel.Warning, "--ad-slot-code"));
        Assert.True(log.Contains(LogLevel.Warning, "--res-url"));
    }

    [Fact]
    public void TheBundleBoundIsASettingWithTheEngineDefault()
    {
        // The sources are added one after another, with a new Load after each, so each assert
        // shows the newest layer taking over.
        Assert.Equal(Morrowfenwick.Engine.EngineHostOptions.DefaultMaxBundleBytes, Load().MaxBundleBytes);
        Write("""{ "MaxBundleBytes": 1048576 }""");
        Assert.Equal(1_048_576, Load().MaxBundleBytes);
        _environment["MORROWFENWICK_MAX_BUNDLE_BYTES"] = "2097152";
        Assert.Equal(2_097_152, Load().MaxBundleBytes);
        using var log = new LogCapture();

        // Three thousand million exceeds the largest signed 32-bit integer, 2147483647, so the
        // flag is refused and the environment's 2097152 stands.
        var settings = Load("--max-bundle-bytes", "3000000000");

        Assert.Equal(2_097_152, settings.MaxBundleBytes);
        Assert.True(log.Contains(LogLevel.Warning, "--max-bundle-bytes is ignored: '3000000000' is not a number of bytes"));
    }

    [Fact]
    public void TheScriptBudgetsHaveGenerousDefaultsAndTakeWholeNumbersInTheirRange()
    {
        _environment["MORROWFENWICK_SCRIPT_MEMORY_BUDGET_MEGABYTES"] = "256";
        using var log = new LogCapture();

        var defaults = new DeploymentSettings();
        var settings = Load("--script-call-budget-milliseconds", "250");
        // Both flags are below their minimum. The memory budget returns to 256 from the
        // environment, while the call budget has no variable and returns to its default of 5000.
        var refused = Load("--script-call-budget-milliseconds", "0", "--script-memory-budget-megabytes", "4");

        Assert.Equal((1024, 5000), (defaults.ScriptMemoryBudgetMegabytes, defaults.ScriptCallBudgetMilliseconds));
        Assert.Equal((256, 250), (settings.ScriptMemoryBudgetMegabytes, settings.ScriptCallBudgetMilliseconds));
        Assert.Equal((256, 5000), (refused.ScriptMemoryBudgetMegabytes, refused.ScriptCallBudgetMilliseconds));
        Assert.True(log.Contains(LogLevel.Warning, "'0' is not a whole number from 1 to 3600000"));
        Assert.True(log.Contains(LogLevel.Warning, "'4' is not a whole number from 8 to 65536"));
    }

    [Fact]
    public void TheTextFormHidesTheConnectionKey()
    {
        var settings = new DeploymentSettings { ConnectionKey = Secret };

        var text = settings.ToString();

        Assert.DoesNotContain(Secret, text, StringComparison.Ordinal);
        Assert.Contains("SocketPort = 15940", text, StringComparison.Ordinal);
        Assert.Contains("ConnectionKey = (hidden)", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameServerIsEmbeddedByDefaultAndTheClientThenConnectsToTheSocketSettings()
    {
        // With the embedded server, ServerAddress and ServerPort mirror the socket settings, so
        // changing the socket port moves the client's target too.
        var settings = Load("--socket-port", "16001");

        Assert.True(settings.RunsEmbeddedGameServer);
        Assert.Equal(("127.0.0.1", (ushort)16001), (settings.ServerAddress, settings.ServerPort));
    }

    /// <summary>
    /// The brackets around an IPv6 address separate it from the port and are removed from the
    /// result. The last row shows that the word for the embedded server is read without regard to
    /// case or outer spaces, and yields the socket defaults.
    /// </summary>
    [Theory]
    [InlineData("game.example:16000", "game.example", 16000)]
    [InlineData("10.0.0.5:15940", "10.0.0.5", 15940)]
    [InlineData("[::1]:15941", "::1", 15941)]
    [InlineData(" EMBEDDED ", "127.0.0.1", 15940)]
    public void AnotherGameServerIsNamedByHostAndPort(string value, string address, int port)
    {
        _environment["MORROWFENWICK_GAME_SERVER"] = value;

        var settings = Load();

        Assert.Equal((address, (ushort)port), (settings.ServerAddress, settings.ServerPort));
    }

    /// <summary>
    /// In order: no port, no host, port zero, a port that is no number, a space in the host, and an
    /// IPv6 address without brackets, where the port cannot be told from the address.
    /// </summary>
    [Theory]
    [InlineData("game.example")]
    [InlineData(":15940")]
    [InlineData("game.example:0")]
    [InlineData("game.example:port")]
    [InlineData("game example:15940")]
    [InlineData("::1:15940")]
    public void AGameServerThatIsNoHostAndPortIsReportedAndIgnored(string value)
    {
        using var log = new LogCapture();

        var settings = Load("--game-server", value);

        Assert.True(settings.RunsEmbeddedGameServer);
        Assert.True(log.Contains(LogLevel.Warning, "The flag --game-server is ignored"));
    }

    [Fact]
    public void TheStandInOutcomesAreSettingsAndBecomeTheServicesSettings()
    {
        var defaults = ClientSdk.SettingsOf(Load());
        Assert.Equal((Morrowfenwick.Sdk.SignInOutcome.Dialog, 500, Morrowfenwick.Sdk.AdOutcome.Play, 15f),
            (defaults.SignIn, defaults.AgeCheckCode, defaults.Ads, defaults.AdSeconds));
        Write("""{ "SignInOutcome": "cancel", "AgeCheckCode": 1030, "AdOutcome": "load-error", "AdSeconds": 2.5 }""");
        // A number in place of an outcome's name means a failed sign-in with that error code, and
        // here it replaces the file's "cancel".
        _environment["MORROWFENWICK_SIGN_IN_OUTCOME"] = "80123";

        var chosen = ClientSdk.SettingsOf(Load("--ad-outcome", "video-error"));

        // The result mixes all three sources: sign-in from the environment, ads from the flag, age
        // check code and seconds from the file.
        Assert.Equal((Morrowfenwick.Sdk.SignInOutcome.Fail, 80123, 1030, Morrowfenwick.Sdk.AdOutcome.VideoError, 2.5f),
            (chosen.SignIn, chosen.SignInErrorCode, chosen.AgeCheckCode, chosen.Ads, chosen.AdSeconds));
    }

    [Theory]
    [InlineData("--sign-in-outcome", "maybe", "must be one of dialog, accept, cancel")]
    [InlineData("--ad-outcome", "crash", "must be one of play, load-error, video-error")]
    [InlineData("--ad-seconds", "0", "is not a number of seconds from 0.1 to 600")]
    [InlineData("--age-check-code", "five", "is not a whole number")]
    public void AStandInOutcomeOutsideItsFormIsReportedAndTheDefaultKept(string flag, string value, string reason)
    {
        using var log = new LogCapture();

        var settings = Load(flag, value);

        Assert.Equal(ClientSdk.SettingsOf(new DeploymentSettings()), ClientSdk.SettingsOf(settings));
        Assert.True(log.Contains(LogLevel.Warning, reason));
    }

    /// <summary>
    /// The expected value is nullable because unset differs from false: unset leaves the decision
    /// to the settings asset. A quoted "false" in the file and "1" or "0" in the environment count
    /// as booleans, and a flag beats the environment.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("true", null, null, true)]
    [InlineData("\"false\"", null, null, false)]
    [InlineData("false", "1", null, true)]
    [InlineData("true", "0", null, false)]
    [InlineData(null, "false", "true", true)]
    [InlineData(null, "true", "false", false)]
    public void TheUpdateSwitchIsUnsetUnlessTheFileTheEnvironmentOrAFlagSetsIt(string? file, string? environment, string? flag, bool? expected)
    {
        if (file is not null)
        {
            // The value goes in as raw JSON, so a row that wants a string has to bring its own
            // quotes.
            Write("{ \"UpdateMode\": " + file + " }");
        }

        if (environment is not null)
        {
            _environment["MORROWFENWICK_UPDATE_MODE"] = environment;
        }

        var settings = flag is null ? Load() : Load("--update-mode", flag);

        Assert.Equal(expected, settings.UpdateMode);
    }

    /// <summary>
    /// An empty value counts as a bad one and is reported, not taken as if the flag were absent.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("")]
    [InlineData("TRUE1")]
    public void AnUpdateSwitchThatIsNeitherTrueNorFalseIsReportedAndLeftUnset(string value)
    {
        using var log = new LogCapture();

        var settings = Load("--update-mode", value);

        Assert.Null(settings.UpdateMode);
        Assert.True(log.Contains(LogLevel.Warning, "The flag --update-mode is ignored"));
        // For an unset switch, the text form names the asset that will decide instead of showing a
        // blank.
        Assert.Contains("UpdateMode = (GameSettings.json)", settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces any file written earlier in the test. It takes effect only for a Load called
    /// afterwards.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_folder, DeploymentSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A name missing from the dictionary gives null, which Load takes as a variable that is not
    /// set.
    /// </summary>
    private DeploymentSettings Load(params string[] args) =>
        DeploymentSettings.Load(_folder, args, name => _environment.GetValueOrDefault(name));
}
