namespace Morrowfenwick.Sdk;

/// <summary>The outcomes the stand-ins of the outside services give, chosen by the deployment so tests can ask for each.</summary>
public sealed record SdkSettings
{
    public SignInOutcome SignIn { get; init; } = SignInOutcome.Dialog;

    /// <summary>The error code a refused sign-in (<see cref="SignInOutcome.Fail"/>) answers with.</summary>
    public int SignInErrorCode { get; init; } = 80001;

    /// <summary>The code the age check answers with: 500 lets the player in, as do some others the client knows.</summary>
    public int AgeCheckCode { get; init; } = 500;

    public AdOutcome Ads { get; init; } = AdOutcome.Play;

    /// <summary>How long a rewarded video plays, in seconds of game time.</summary>
    public float AdSeconds { get; init; } = 15f;
}
