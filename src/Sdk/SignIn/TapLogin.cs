using Morrowfenwick.Engine;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.SignIn;

/// <summary>
/// The sign-in service's stand-in: a sign-in answered as the settings choose (by default the player's choice in a
/// dialog over the game), against a profile kept on this machine. Every operation ends on a later frame, on the main
/// thread.
/// </summary>
public sealed class TapLogin
{
    public const int NotInitializedCode = 80000;
    public const int RefusedCode = 80001;
    public const int CancelledCode = 80002;
    public const int NotSignedInCode = 80003;
    public const int BusyCode = 80004;
    public const int ProfileFailedCode = 80005;

    private readonly EngineHost _host;
    private readonly SdkSettings _settings;
    private readonly ProfileStore _store;
    private readonly SdkScreen _screen;
    private SignInDialog? _dialog;
    private SdkOperation<AccessToken>? _running;
    private Profile? _profile;
    private AccessToken? _token;

    internal TapLogin(EngineHost host, SdkSettings settings, ProfileStore store, SdkScreen screen)
    {
        _host = host;
        _settings = settings;
        _store = store;
        _screen = screen;
    }

    /// <summary>The client identifier given to <see cref="Init"/>; none before.</summary>
    public string? ClientId { get; private set; }

    /// <summary>The dialog of the running sign-in, while it waits for the player.</summary>
    public SignInDialog? Dialog => _dialog is { IsOpen: true } dialog ? dialog : null;

    public void Init(string clientID)
    {
        ArgumentException.ThrowIfNullOrEmpty(clientID);
        ClientId = clientID;
    }

    /// <summary>Signs in; the token on success, or the service's error (<see cref="CancelledCode"/> when the player cancelled).</summary>
    public SdkOperation<AccessToken> Login()
    {
        var operation = new SdkOperation<AccessToken>();
        if (ClientId is null)
        {
            Later(() => operation.Fail(new SdkError(NotInitializedCode, "the sign-in service was not initialised")));
            return operation;
        }

        if (_running is { IsDone: false })
        {
            Later(() => operation.Fail(new SdkError(BusyCode, "a sign-in is already running")));
            return operation;
        }

        _running = operation;
        switch (_settings.SignIn)
        {
            case SignInOutcome.Cancel:
                Later(() => Cancel(operation));
                break;
            case SignInOutcome.Fail:
                Later(() => operation.Fail(new SdkError(_settings.SignInErrorCode, "the sign-in was refused")));
                break;
            case SignInOutcome.Accept:
                SignInWithProfile(operation);
                break;
            default:
                OnWorker(_store.Load, profile => _dialog = new SignInDialog(_screen, profile, signIn =>
                {
                    if (signIn)
                    {
                        SignInWithProfile(operation);
                    }
                    else
                    {
                        Cancel(operation);
                    }
                }), operation);
                break;
        }

        return operation;
    }

    /// <summary>The signed-in player's profile.</summary>
    public SdkOperation<Profile> FetchProfile()
    {
        var operation = new SdkOperation<Profile>();
        var profile = _profile;
        Later(() =>
        {
            if (profile is null)
            {
                operation.Fail(new SdkError(NotSignedInCode, "nobody is signed in"));
            }
            else
            {
                operation.Succeed(profile);
            }
        });
        return operation;
    }

    /// <summary>The token of the current sign-in.</summary>
    public SdkOperation<AccessToken> GetAccessToken()
    {
        var operation = new SdkOperation<AccessToken>();
        var token = _token;
        Later(() =>
        {
            if (token is null)
            {
                operation.Fail(new SdkError(NotSignedInCode, "nobody is signed in"));
            }
            else
            {
                operation.Succeed(token);
            }
        });
        return operation;
    }

    /// <summary>Takes an open dialog away; its sign-in ends as cancelled.</summary>
    internal void Close()
    {
        if (Dialog is { } dialog)
        {
            dialog.Close();
            if (_running is { IsDone: false } running)
            {
                Cancel(running);
            }
        }
    }

    private static void Cancel(SdkOperation<AccessToken> operation) =>
        operation.Fail(new SdkError(CancelledCode, "the player cancelled the sign-in"));

    private void SignInWithProfile(SdkOperation<AccessToken> operation) => OnWorker(_store.LoadOrCreate, profile =>
    {
        _profile = profile;
        _token = AccessToken.Issue();
        operation.Succeed(_token);
    }, operation);

    /// <summary>Runs file work on a worker and hands its result to the main thread; a failure ends the operation.</summary>
    private void OnWorker<TResult>(Func<TResult> work, Action<TResult> done, SdkOperation<AccessToken> operation) =>
        _host.MainThread.RunOnWorker(() =>
        {
            try
            {
                var result = work();
                _host.MainThread.Post(() => done(result));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _host.MainThread.Post(() => operation.Fail(new SdkError(ProfileFailedCode, "the profile could not be kept: " + e.Message)));
            }
        });

    private void Later(Action action) => _host.MainThread.Post(action);
}
