using System.Globalization;
using Morrowfenwick.Engine;
using Morrowfenwick.Sdk;
using VarnClient.Utility;

/// <summary>
/// The outside services' stand-ins of the running client, made at first use from the deployment's settings, with the
/// sign-in profile kept under the writable folder, and let go of with the entry component.
/// </summary>
internal static class ClientSdk
{
    /// <summary>The folder under the writable root where the sign-in stand-in keeps its profile.</summary>
    public const string ProfileFolder = "Sdk";

    public static SdkServices Services => ClientSession.Require().Part(Create);

    /// <summary>The stand-ins' outcomes as the deployment's settings choose them.</summary>
    public static SdkSettings SettingsOf(DeploymentSettings deployment)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        var signIn = deployment.SignInOutcome switch
        {
            "accept" => SignInOutcome.Accept,
            "cancel" => SignInOutcome.Cancel,
            "dialog" => SignInOutcome.Dialog,
            _ => SignInOutcome.Fail,
        };
        return new SdkSettings
        {
            SignIn = signIn,
            SignInErrorCode = signIn == SignInOutcome.Fail
                ? int.Parse(deployment.SignInOutcome, NumberStyles.None, CultureInfo.InvariantCulture)
                : new SdkSettings().SignInErrorCode,
            AgeCheckCode = deployment.AgeCheckCode,
            Ads = deployment.AdOutcome switch
            {
                "load-error" => AdOutcome.LoadError,
                "video-error" => AdOutcome.VideoError,
                _ => AdOutcome.Play,
            },
            AdSeconds = deployment.AdSeconds,
        };
    }

    private static SdkServices Create() =>
        new(EngineHost.RequireCurrent(), SettingsOf(AppConst.Deployment), Path.Combine(Util.WritableRoot, ProfileFolder));
}
