/*
 * Takes TapLogin through its sign-in dialog, through answers preset in the settings, and through
 * its refusals, all on a headless bench. Login returns an operation at once, and the tests step
 * frames until it is done. Where a dialog is used, a test must first wait for it to appear and
 * then click one of its buttons. The Fetch and Failure helpers wait for an operation and return
 * its result or its error.
 */
using System.Text.Json;
using Morrowfenwick.Sdk.SignIn;

namespace Morrowfenwick.Sdk.Tests.SignIn;

public sealed class TapLoginTests
{
    [Fact]
    public void TheDialogSignsInWithANewProfileThatIsKeptOnDiskAndReusedNextTime()
    {
        Profile first;
        string folder;
        using (var bench = new SdkBench())
        {
            folder = bench.Folder;
            var login = bench.Services.TapLogin;
            login.Init("Kq7RvT2mWp9LsB4nXe");

            var signIn = login.Login();
            // The dialog is not there when Login returns, so frames must run before its buttons
            // can be clicked.
            Assert.True(bench.StepUntil(() => login.Dialog is not null));
            login.Dialog!.SignInButton.Click();
            Assert.True(bench.StepUntil(() => signIn.IsDone));

            Assert.True(signIn.Succeeded, signIn.Error);
            first = Fetch(bench, login.FetchProfile());
            Assert.True(File.Exists(Path.Combine(folder, ProfileStore.FileName)));
            Assert.StartsWith("旅人", first.name, StringComparison.Ordinal);

            // The second sign-in finds the stored profile, so its dialog already shows the name
            // made in the first.
            var again = login.Login();
            Assert.True(bench.StepUntil(() => login.Dialog is not null));
            Assert.Contains(first.name, bench.Host.Scene.Find("SignInDialog/Card/Who")!.GetComponent<Engine.Ui.UiText>()!.Text, StringComparison.Ordinal);
            login.Dialog!.SignInButton.Click();
            Assert.True(bench.StepUntil(() => again.IsDone));
            Assert.Equal(first, Fetch(bench, login.FetchProfile()));
            // Each sign-in issues a new token, although the profile stays the same.
            Assert.NotEqual(signIn.Result!.accessToken, again.Result!.accessToken);
        }
    }

    [Fact]
    public void CancellingTheDialogAnswersWithCode80002AndTakesTheDialogAway()
    {
        using var bench = new SdkBench();
        var login = bench.Services.TapLogin;
        login.Init("client");

        var signIn = login.Login();
        Assert.True(bench.StepUntil(() => login.Dialog is not null));
        login.Dialog!.CancelButton.Click();
        bench.Step(2);

        Assert.Equal(TapLogin.CancelledCode, signIn.Failure!.Code);
        Assert.Null(login.Dialog);
        Assert.Null(bench.Host.Scene.Find("SignInDialog"));
        // A cancelled sign-in leaves nobody signed in, so asking for the profile fails with its
        // own code.
        Assert.Equal(TapLogin.NotSignedInCode, Failure(bench, login.FetchProfile()).Code);
    }

    /// <summary>
    /// Cancel gives the same code as the dialog's cancel button, while Fail passes on the
    /// SignInErrorCode from the settings, here 80123.
    /// </summary>
    [Theory]
    [InlineData(SignInOutcome.Cancel, TapLogin.CancelledCode)]
    [InlineData(SignInOutcome.Fail, 80123)]
    public void TheSettingsCanAnswerWithoutTheDialog(SignInOutcome outcome, int code)
    {
        using var bench = new SdkBench(new SdkSettings { SignIn = outcome, SignInErrorCode = 80123 });
        bench.Services.TapLogin.Init("client");

        Assert.Equal(code, Failure(bench, bench.Services.TapLogin.Login()).Code);
        Assert.Null(bench.Services.TapLogin.Dialog);
    }

    [Fact]
    public void AcceptSignsInAtOnceAndEveryAnswerComesOnTheMainThreadOnALaterFrame()
    {
        using var bench = new SdkBench(new SdkSettings { SignIn = SignInOutcome.Accept });
        var login = bench.Services.TapLogin;
        login.Init("client");

        var signIn = login.Login();
        var frame = bench.Host.Time.FrameCount;
        // Subscribing after Login is early enough, because the operation never completes within
        // the call. The frame count taken above proves that it finished on a later frame.
        signIn.Completed += _ => bench.AssertMainThread();
        Assert.False(signIn.IsDone);
        Assert.True(bench.StepUntil(() => signIn.IsDone));

        Assert.True(signIn.Succeeded);
        Assert.True(bench.Host.Time.FrameCount > frame);
        var token = Fetch(bench, login.GetAccessToken());
        // GetAccessToken must hand back the very token object that the sign-in returned, not an
        // equal copy.
        Assert.Same(signIn.Result, token);
    }

    [Fact]
    public void ASignInBeforeInitOrWhileAnotherRunsIsRefused()
    {
        using var bench = new SdkBench();
        var login = bench.Services.TapLogin;

        Assert.Equal(TapLogin.NotInitializedCode, Failure(bench, login.Login()).Code);
        login.Init("client");
        var first = login.Login();
        // Nobody clicks the first dialog, so the first sign-in is still pending. The second call
        // must fail as busy without ending it.
        Assert.Equal(TapLogin.BusyCode, Failure(bench, login.Login()).Code);
        Assert.False(first.IsDone);
    }

    [Fact]
    public void TheTokenAsJsonHasItsFiveFieldsInOrderAndNeverShowsInItsText()
    {
        var token = AccessToken.Issue();

        using var json = JsonDocument.Parse(token.ToJson());

        // EnumerateObject yields properties in document order, so this fixes the order of the
        // fields as well as their names.
        Assert.Equal(["kid", "accessToken", "tokenType", "macKey", "macAlgorithm"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(token.accessToken, json.RootElement.GetProperty("accessToken").GetString());
        // ToString must not contain the token, so that it does not leak when an object is logged.
        Assert.DoesNotContain(token.accessToken, token.ToString(), StringComparison.Ordinal);
        Assert.Equal(token.macKey, AccessToken.FromJson(token.ToJson())!.macKey);
        // JSON that lacks fields and text that is not JSON both give null instead of an exception.
        Assert.Null(AccessToken.FromJson("""{ "kid": "k" }"""));
        Assert.Null(AccessToken.FromJson("not json"));
    }

    [Fact]
    public void DisposingTheServicesWhileTheDialogWaitsCancelsTheSignIn()
    {
        // There is no using here because the test disposes the bench itself. A second Dispose
        // would try to delete a folder that is already gone.
        var bench = new SdkBench();
        var login = bench.Services.TapLogin;
        login.Init("client");
        var signIn = login.Login();
        Assert.True(bench.StepUntil(() => login.Dialog is not null));

        // Dispose ends the services first and then steps one last frame before the host goes, so
        // an answer held for a later frame can still arrive.
        bench.Dispose();

        Assert.Equal(TapLogin.CancelledCode, signIn.Failure!.Code);
    }

    /// <summary>
    /// Stops with the operation's own error text if it failed, so a broken step shows its cause
    /// rather than a null result.
    /// </summary>
    private static T Fetch<T>(SdkBench bench, SdkOperation<T> operation)
        where T : class
    {
        Assert.True(bench.StepUntil(() => operation.IsDone));
        Assert.True(operation.Succeeded, operation.Error);
        return operation.Result!;
    }

    private static SdkError Failure<T>(SdkBench bench, SdkOperation<T> operation)
        where T : class
    {
        Assert.True(bench.StepUntil(() => operation.IsDone));
        return operation.Failure!;
    }
}
