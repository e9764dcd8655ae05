/*
 * Builds the deployment settings from a JSON file, environment variables and command-line flags,
 * each later source overriding the one before. The Settings table drives it: a row's name yields
 * the file key, the variable and the flag, and its Apply function checks a text and returns a
 * changed copy of the record. Load starts from FromFile, which goes through Parse and Read, then
 * sends each override through Override. The converters, from Text to NineDigits, report a bad
 * value with a FormatException. In the file that exception discards the whole file; in an override
 * it discards only that one value.
 */
using System.Globalization;
using System.Text.Json;
using Morrowfenwick.Engine.Diagnostics;

public sealed partial record DeploymentSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "MORROWFENWICK_";

    /// <summary>
    /// Adding a row is enough to make a setting readable from the file, the environment and the
    /// command line. Renaming a property changes its key in all three, since the names come from
    /// nameof. Apply must report a bad value as a FormatException, the only exception that Read and
    /// Override catch around it. The table has to stay above Flags, because static initializers run
    /// in textual order and Flags reads it.
    /// </summary>
    private static readonly Setting[] Settings =
    [
        new(nameof(SocketAddress), false, s => s.SocketAddress, (s, v) => s with { SocketAddress = Text(v) }),
        new(nameof(SocketPort), false, s => s.SocketPort.ToString(CultureInfo.InvariantCulture), (s, v) => s with { SocketPort = Port(v) }),
        new(nameof(GameServer), false, s => s.GameServer, (s, v) => s with { GameServer = GameServerValue(v) }),
        new(nameof(ConnectionKey), true, s => s.ConnectionKey, (s, v) => s with { ConnectionKey = Text(v) }),
        new(nameof(ResUrl), false, s => s.ResUrl, (s, v) => s with { ResUrl = RootUrl(v) }),
        new(nameof(PatchUrl), false, s => s.PatchUrl, (s, v) => s with { PatchUrl = RootUrl(v) }),
        new(nameof(VersionUrl), false, s => s.VersionUrl, (s, v) => s with { VersionUrl = RootUrl(v) }),
        new(nameof(AccountServiceUrl), false, s => s.AccountServiceUrl, (s, v) => s with { AccountServiceUrl = Url(v).TrimEnd('/') }),
        new(nameof(SignInClientId), false, s => s.SignInClientId, (s, v) => s with { SignInClientId = Alphanumeric(v) }),
        new(nameof(AdSlotCode), false, s => s.AdSlotCode, (s, v) => s with { AdSlotCode = NineDigits(v) }),
        new(nameof(PatchListPublicKey), false, s => s.PatchListPublicKey, (s, v) => s with { PatchListPublicKey = PublicKey(v) }),
        new(nameof(MaxBundleBytes), false, s => s.MaxBundleBytes.ToString(CultureInfo.InvariantCulture), (s, v) => s with { MaxBundleBytes = ByteCount(v) }),
        new(nameof(SignInOutcome), false, s => s.SignInOutcome, (s, v) => s with { SignInOutcome = SignInOutcomeValue(v) }),
        new(nameof(AgeCheckCode), false, s => s.AgeCheckCode.ToString(CultureInfo.InvariantCulture), (s, v) => s with { AgeCheckCode = Code(v) }),
        new(nameof(AdOutcome), false, s => s.AdOutcome, (s, v) => s with { AdOutcome = OneOf(v, AdOutcomes) }),
        new(nameof(AdSeconds), false, s => s.AdSeconds.ToString(CultureInfo.InvariantCulture), (s, v) => s with { AdSeconds = Seconds(v) }),
        new(nameof(UpdateMode), false, s => s.UpdateMode switch { true => "true", false => "false", null => "(GameSettings.json)" },
            (s, v) => s with { UpdateMode = Switch(v) }) { IsSwitch = true },
        new(nameof(AllowResourceRollback), false, s => s.AllowResourceRollback ? "true" : "false", (s, v) => s with { AllowResourceRollback = Switch(v) }) { IsSwitch = true },
        new(nameof(ScriptMemoryBudgetMegabytes), false, s => Invariant(s.ScriptMemoryBudgetMegabytes),
            (s, v) => s with { ScriptMemoryBudgetMegabytes = Whole(v, 8, 65536) }),
        new(nameof(ScriptCallBudgetMilliseconds), false, s => Invariant(s.ScriptCallBudgetMilliseconds),
            (s, v) => s with { ScriptCallBudgetMilliseconds = Whole(v, 1, 3_600_000) }),
    ];

    /// <summary>The command-line flags of the settings, such as "--socket-port"; each takes a value.</summary>
    public static IReadOnlyList<string> Flags { get; } = [.. Settings.Select(static s => s.Flag)];

    /// <summary>The settings of this process: the file beside the executable, the environment, the command line.</summary>
    public static DeploymentSettings LoadForProcess() =>
        Load(AppContext.BaseDirectory, Environment.GetCommandLineArgs()[1..], Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads the settings file in <paramref name="folder"/>, then applies the environment and the flags. A missing
    /// file keeps the built-in values; a malformed one is reported and ignored whole; a bad override is reported
    /// and skipped. Arguments that are not settings flags are left to others.
    /// </summary>
    public static DeploymentSettings Load(string folder, IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        // The order of the steps is the precedence: the file gives the base, the environment
        // changes it and the flags come last. With 15940 in the file, 16000 in the environment and
        // --socket-port 17000, the port is 17000.
        var settings = FromFile(Path.Combine(folder, FileName));
        foreach (var setting in Settings)
        {
            var value = environment(setting.EnvironmentVariable);
            // Only an unset variable is passed over; one that is set but blank still goes to the
            // converter, which decides whether to accept it.
            if (value is not null)
            {
                settings = Override(settings, setting, value, "The environment variable " + setting.EnvironmentVariable);
            }
        }

        for (var i = 0; i < args.Count; i++)
        {
            // The match is exact and case-sensitive, so "--socket-port=17000" is no match and is
            // passed over without a warning. A flag given twice is applied twice, and the later
            // valid value stays.
            var setting = Array.Find(Settings, s => s.Flag == args[i]);
            if (setting is null)
            {
                continue;
            }

            // A following argument that begins with "--" counts as the next flag, not as a value,
            // and the loop still examines it: "--socket-port --ad-seconds 5" warns about the first
            // flag and applies the second. A single dash is let through, so "--age-check-code -1"
            // works.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                Log.Warning($"The flag {setting.Flag} is ignored: it needs a value.");
                continue;
            }

            // Steps onto the value, so that the loop does not examine it as a flag of its own.
            i++;
            settings = Override(settings, setting, args[i], "The flag " + setting.Flag);
        }

        return settings;
    }

    /// <summary>
    /// Returns either everything the file says or only built-in values, never a mixture: the copies
    /// Read has built up are lost when it throws. A missing file is normal and logs nothing.
    /// </summary>
    private static DeploymentSettings FromFile(string path)
    {
        if (!File.Exists(path))
        {
            return new DeploymentSettings();
        }

        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file '{path}' is malformed ({e.Message}); the built-in settings are used instead.");
            return new DeploymentSettings();
        }
    }

    /// <summary>
    /// Turns the failures of the JSON reader into FormatException, so that FromFile can handle bad
    /// syntax, a wrong shape and a refused value in the same way.
    /// </summary>
    private static DeploymentSettings Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The parser's own message may quote the text, and the text may hold a secret.
            throw new FormatException($"it is not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", e);
        }

        // The document must stay open until Read returns, because its elements read from the
        // document's memory. The settings hold only strings and plain values, so they outlive it.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("it must hold one JSON object");
            }

            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // JSON lets a "\u" escape name half a surrogate pair, which no text holds.
                throw new FormatException("it holds a \\u escape of half a surrogate pair, which is no character", e);
            }
        }
    }

    /// <summary>
    /// Names are matched with their case, and one unknown name rejects the file, so a misspelt
    /// setting cannot go unnoticed. If a name occurs twice, the later value stays.
    /// </summary>
    private static DeploymentSettings Read(JsonElement root)
    {
        var settings = new DeploymentSettings();
        foreach (var property in root.EnumerateObject())
        {
            var setting = Array.Find(Settings, s => s.Name == property.Name)
                ?? throw new FormatException($"'{property.Name}' is not a setting; the settings are {string.Join(", ", Settings.Select(s => s.Name))}");
            // Each value becomes text, so the file passes the same converters as the variables and
            // flags. A number keeps its written form: 15940 becomes "15940", while 1e3 stays "1e3"
            // and is refused by the whole-number converters. JSON null, arrays and objects are
            // refused, as is a boolean for a setting that is not a switch.
            var value = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString()!,
                JsonValueKind.Number => property.Value.GetRawText(),
                JsonValueKind.True or JsonValueKind.False when setting.IsSwitch => property.Value.GetRawText(),
                _ => throw new FormatException($"{setting.Name} must be a text or a number"),
            };
            // The converters do not know which setting they serve, so the name is put in front of
            // their message here.
            try
            {
                settings = setting.Apply(settings, value);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{setting.Name}: {e.Message}", e);
            }
        }

        return settings;
    }

    /// <summary>
    /// On a bad value the settings come back as they were, so the value of the earlier source stays
    /// in force: a port of 15940 from the file survives a variable that says 70000.
    /// </summary>
    private static DeploymentSettings Override(DeploymentSettings settings, Setting setting, string value, string source)
    {
        try
        {
            return setting.Apply(settings, value);
        }
        catch (FormatException e)
        {
            Log.Warning($"{source} is ignored: {e.Message}.");
            return settings;
        }
    }

    /// <summary>
    /// The message leaves the value out, unlike Port's, because it ends up in the log and
    /// ConnectionKey, which is marked secret, is converted here. Keep it so for any secret setting.
    /// </summary>
    private static string Text(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException("the value must not be empty") : value.Trim();

    /// <summary>
    /// NumberStyles.None refuses signs and separators, and the ushort type itself refuses anything
    /// above 65535, so only zero needs a check of its own.
    /// </summary>
    private static ushort Port(string value) =>
        ushort.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port > 0
            ? port
            : throw new FormatException($"'{value}' is not a port number from 1 to 65535");

    /// <summary>"embedded", or a host and a port: "game.example:15940", "10.0.0.5:15940", "[::1]:15940".</summary>
    private static string GameServerValue(string value)
    {
        // Any casing of the word is accepted, but the constant's own spelling is stored, so later
        // code can compare exactly.
        var text = value.Trim();
        if (text.Equals(EmbeddedGameServer, StringComparison.OrdinalIgnoreCase))
        {
            return EmbeddedGameServer;
        }

        // Called only for its checks: the split result is dropped and the whole text is stored,
        // brackets included.
        _ = SplitHostAndPort(text);
        return text;
    }

    private static (string Host, ushort Port) SplitHostAndPort(string text)
    {
        // The last colon separates the port. "[::1]:15940" splits at index 5 into "[::1]" and
        // "15940", and the host loses its brackets to become "::1". Without a colon, or with one
        // at the very start, the host stays empty and is refused below.
        var colon = text.LastIndexOf(':');
        var host = colon > 0 ? text[..colon] : string.Empty;
        // An IPv6 address goes in brackets, so that its colons are not taken for the port's.
        var bracketed = host.Length > 2 && host.StartsWith('[') && host.EndsWith(']');
        if (bracketed)
        {
            host = host[1..^1];
        }

        // A colon left in the host is allowed only for a bracketed, valid IP address. "::1:15940"
        // gives the host "::1" without brackets and is refused, since its port could not be told
        // from the address.
        if (host.Length == 0 || host.Any(char.IsWhiteSpace) || (host.Contains(':') && !(bracketed && System.Net.IPAddress.TryParse(host, out _))))
        {
            throw new FormatException($"'{text}' is neither \"{EmbeddedGameServer}\" nor host:port");
        }

        return (host, Port(text[(colon + 1)..]));
    }

    /// <summary>
    /// The upper bound is the greatest length a .NET array can have, so an accepted count also fits
    /// an int.
    /// </summary>
    private static long ByteCount(string value) =>
        long.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) && bytes >= 1 && bytes <= Array.MaxLength
            ? bytes
            : throw new FormatException($"'{value}' is not a number of bytes from 1 to {Array.MaxLength}");

    /// <summary>
    /// Both bounds are included: with 8 and 65536, "8" passes and "7" does not. Signs are refused,
    /// so a negative lower bound would have no effect.
    /// </summary>
    private static int Whole(string value, int least, int most) =>
        int.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= least && number <= most
            ? number
            : throw new FormatException($"'{value}' is not a whole number from {least} to {most}");

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the trimmed text as written, not the parsed Uri, which would add a "/" to a bare
    /// host. RootUrl therefore judges what was really typed.
    /// </summary>
    private static string Url(string value) =>
        Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? value.Trim()
            : throw new FormatException($"'{value}' is not an absolute http or https URL");

    private static string RootUrl(string value)
    {
        var url = Url(value);
        return url.EndsWith('/') ? url : throw new FormatException($"'{value}' must end with '/'");
    }

    /// <summary>
    /// A blank value is accepted and stored as an empty key without asking KeyProblem. For any
    /// other key, the text KeyProblem returns becomes the error message, and null means that the
    /// key is accepted.
    /// </summary>
    private static string PublicKey(string value)
    {
        var key = value.Trim();
        var problem = key.Length == 0 ? null : VarnCommon.Data.PatchSignature.KeyProblem(key);
        return problem is null ? key : throw new FormatException(problem);
    }

    /// <summary>
    /// Only lower case passes, which matches the raw text of a JSON boolean; "True" is refused.
    /// </summary>
    private static bool Switch(string value) => value.Trim() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => throw new FormatException($"'{value}' must be true or false"),
    };

    /// <summary>
    /// Nothing is trimmed here, so a space before or after the value makes it fail.
    /// </summary>
    private static string Alphanumeric(string value) =>
        value.Length > 0 && value.All(char.IsAsciiLetterOrDigit)
            ? value
            : throw new FormatException($"'{value}' must be letters and digits only");

    /// <summary>
    /// Accepts a word from SignInOutcomes or an error code in digits that fits an int; "2147483648"
    /// overflows, falls through to the word list and is refused. ClientSdk.SettingsOf relies on
    /// this, as it parses every outcome it has no word for as a number. A new word therefore needs
    /// a case there too, or that parse throws.
    /// </summary>
    private static string SignInOutcomeValue(string value)
    {
        var text = value.Trim();
        return text.Length > 0 && text.All(char.IsAsciiDigit) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _)
            ? text
            : OneOf(text, SignInOutcomes);
    }

    /// <summary>
    /// The comparison is case-sensitive, and the trimmed text is what gets stored.
    /// </summary>
    private static string OneOf(string value, string[] allowed) =>
        Array.IndexOf(allowed, value.Trim()) >= 0
            ? value.Trim()
            : throw new FormatException($"'{value}' must be one of {string.Join(", ", allowed)}");

    /// <summary>
    /// A leading sign is allowed here, unlike in Whole, so negative codes such as "-1" can be
    /// given.
    /// </summary>
    private static int Code(string value) =>
        int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code)
            ? code
            : throw new FormatException($"'{value}' is not a whole number");

    /// <summary>
    /// The decimal mark is a dot whatever the machine's culture. Signs and exponents are refused,
    /// so "1e2" fails even though JSON allows it as a number. NaN could not pass the range pattern
    /// either.
    /// </summary>
    private static float Seconds(string value) =>
        float.TryParse(value.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds is >= 0.1f and <= 600f
            ? seconds
            : throw new FormatException($"'{value}' is not a number of seconds from 0.1 to 600");

    /// <summary>
    /// The code stays text, so leading zeros survive. In the file such a code must be quoted, since
    /// a JSON number cannot begin with 0 and further digits. Spaces are not trimmed and make it
    /// fail.
    /// </summary>
    private static string NineDigits(string value) =>
        value.Length == 9 && value.All(char.IsAsciiDigit)
            ? value
            : throw new FormatException($"'{value}' must be nine digits");

    /// <summary>One setting: its name in the file, how to read and change it, and whether it is a secret.</summary>
    private sealed record Setting(
        string Name,
        bool Secret,
        Func<DeploymentSettings, string> Read,
        Func<DeploymentSettings, string, DeploymentSettings> Apply)
    {
        /// <summary>A true-or-false setting, which the file may give as a JSON boolean.</summary>
        public bool IsSwitch { get; init; }

        /// <summary>SocketPort gives MORROWFENWICK_SOCKET_PORT.</summary>
        public string EnvironmentVariable => EnvironmentPrefix + string.Join('_', Words()).ToUpperInvariant();

        /// <summary>SocketPort gives --socket-port.</summary>
        public string Flag => "--" + string.Join('-', Words()).ToLowerInvariant();

        /// <summary>
        /// Cuts the name before each capital. The loop starts at 1 so that the first capital does
        /// not yield an empty word: in "SocketPort" the cut at index 6 gives "Socket", and the
        /// rest, "Port", follows after the loop. A run of capitals falls apart into letters, so a
        /// name like "ResURL" would give --res-u-r-l; hence the spelling ResUrl.
        /// </summary>
        private IEnumerable<string> Words()
        {
            var start = 0;
            for (var i = 1; i < Name.Length; i++)
            {
                if (char.IsUpper(Name[i]))
                {
                    yield return Name[start..i];
                    start = i;
                }
            }

            yield return Name[start..];
        }
    }
}
