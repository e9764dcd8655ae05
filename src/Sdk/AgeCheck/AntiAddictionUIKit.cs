using Morrowfenwick.Engine;
using Morrowfenwick.Sdk.SignIn;

namespace Morrowfenwick.Sdk.AgeCheck;

/// <summary>
/// The age and play-time check's stand-in: after <see cref="Startup"/> it answers, on a later frame and on the main
/// thread, with the code the settings choose (500 by default, which lets the player in). A start-up it cannot take
/// (not initialised, no user, a token that is not one) goes to the error callback instead.
/// </summary>
public sealed class AntiAddictionUIKit
{
    /// <summary>The age limit of a checked player; the stand-in treats every player as an adult.</summary>
    public const int AdultAgeLimit = 18;

    private readonly EngineHost _host;
    private readonly SdkSettings _settings;
    private Action<AntiAddictionResult>? _onResult;
    private Action<string>? _onError;

    internal AntiAddictionUIKit(EngineHost host, SdkSettings settings)
    {
        _host = host;
        _settings = settings;
    }

    /// <summary>The game identifier given to <see cref="Init"/>; none before.</summary>
    public string? GameIdentifier { get; private set; }

    /// <summary>The checked player's age limit; -1 until a check has started.</summary>
    public int CurrentUserAgeLimit { get; private set; } = -1;

    public void Init(string gameIdentifier, bool useTimeLimit, bool usePaymentLimit, bool showSwitchAccount,
        Action<AntiAddictionResult> handleAsyncAntiAddictionMsg, Action<string> handleAsyncAntiAddictionMsgException)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameIdentifier);
        ArgumentNullException.ThrowIfNull(handleAsyncAntiAddictionMsg);
        ArgumentNullException.ThrowIfNull(handleAsyncAntiAddictionMsgException);
        GameIdentifier = gameIdentifier;
        UsesTimeLimit = useTimeLimit;
        UsesPaymentLimit = usePaymentLimit;
        ShowsSwitchAccount = showSwitchAccount;
        _onResult = handleAsyncAntiAddictionMsg;
        _onError = handleAsyncAntiAddictionMsgException;
    }

    public bool UsesTimeLimit { get; private set; }

    public bool UsesPaymentLimit { get; private set; }

    public bool ShowsSwitchAccount { get; private set; }

    /// <summary>Starts the check of a signed-in player; its result comes to the result callback given to <see cref="Init"/>.</summary>
    public void Startup(bool useTapLogin, string userIdentifier, string accessToken)
    {
        var onResult = _onResult;
        var onError = _onError;
        if (onResult is null || onError is null)
        {
            throw new InvalidOperationException("The age check was not initialised: call Init first.");
        }

        string? problem = null;
        if (string.IsNullOrEmpty(userIdentifier))
        {
            problem = "no user to check";
        }
        else if (useTapLogin && AccessToken.FromJson(accessToken ?? string.Empty) is null)
        {
            problem = "the access token is not one the sign-in service issued";
        }

        if (problem is not null)
        {
            _host.MainThread.Post(() => onError(problem));
            return;
        }

        CurrentUserAgeLimit = AdultAgeLimit;
        var code = _settings.AgeCheckCode;
        _host.MainThread.Post(() => onResult(new AntiAddictionResult(code, null)));
    }
}
