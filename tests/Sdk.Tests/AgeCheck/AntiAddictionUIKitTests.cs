/*
 * Checks how the age check answers through the two callbacks given to Init, one for results and
 * one for errors. Init has to come before Startup, and the answer to Startup arrives when the
 * bench steps a frame. In each test the callback that should stay silent fails the test if it is
 * called.
 */
using Morrowfenwick.Sdk.AgeCheck;
using Morrowfenwick.Sdk.SignIn;

namespace Morrowfenwick.Sdk.Tests.AgeCheck;

public sealed class AntiAddictionUIKitTests
{
    [Theory]
    [InlineData(500)]
    [InlineData(1095)]
    [InlineData(1030)]
    public void TheCheckAnswersWithTheCodeTheSettingsChooseOnALaterFrameOnTheMainThread(int code)
    {
        using var bench = new SdkBench(new SdkSettings { AgeCheckCode = code });
        var kit = bench.Services.AntiAddictionUIKit;
        var results = new List<AntiAddictionResult>();
        kit.Init("Kq7RvT2mWp9LsB4nXe", true, true, false, result =>
        {
            bench.AssertMainThread();
            results.Add(result);
        }, error => Assert.Fail(error));

        kit.Startup(true, "openid", AccessToken.Issue().ToJson());
        // The result waits for the next frame, but the age limit is already set when Startup
        // returns.
        Assert.Empty(results);
        Assert.Equal(AntiAddictionUIKit.AdultAgeLimit, kit.CurrentUserAgeLimit);
        bench.Step();

        Assert.Equal([new AntiAddictionResult(code, null)], results);
        Assert.Equal(("Kq7RvT2mWp9LsB4nXe", true, true, false), (kit.GameIdentifier, kit.UsesTimeLimit, kit.UsesPaymentLimit, kit.ShowsSwitchAccount));
    }

    /// <summary>
    /// The first row has no user and the second has a user with a token that cannot be read, so
    /// each reaches a different message.
    /// </summary>
    [Theory]
    [InlineData("", "{}", "no user to check")]
    [InlineData("openid", "not a token", "the access token is not one")]
    public void AStartupItCannotTakeGoesToTheErrorCallback(string user, string token, string expected)
    {
        using var bench = new SdkBench();
        var kit = bench.Services.AntiAddictionUIKit;
        var errors = new List<string>();
        kit.Init("game", true, true, false, _ => Assert.Fail("no result was expected"), errors.Add);

        kit.Startup(true, user, token);
        bench.Step();

        Assert.Contains(expected, Assert.Single(errors), StringComparison.Ordinal);
        // A refused startup leaves the age limit at -1, not at the adult value.
        Assert.Equal(-1, kit.CurrentUserAgeLimit);
    }

    [Fact]
    public void AStartupBeforeInitIsAnError()
    {
        using var bench = new SdkBench();

        // Init hands over the error callback, so before it there is nowhere to send an error and
        // Startup throws instead.
        Assert.Throws<InvalidOperationException>(() => bench.Services.AntiAddictionUIKit.Startup(true, "openid", AccessToken.Issue().ToJson()));
    }
}
