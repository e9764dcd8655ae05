namespace Morrowfenwick.Sdk;

/// <summary>How the sign-in stand-in answers a sign-in.</summary>
public enum SignInOutcome
{
    /// <summary>The dialog asks the player, who signs in or cancels.</summary>
    Dialog,

    /// <summary>Signs in at once with the profile on disk, made first when there is none.</summary>
    Accept,

    /// <summary>Answers as a player who cancelled (code 80002).</summary>
    Cancel,

    /// <summary>Refuses with the error code of <see cref="SdkSettings.SignInErrorCode"/>.</summary>
    Fail,
}
