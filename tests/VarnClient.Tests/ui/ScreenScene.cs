using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;

namespace VarnClient.Tests;

/// <summary>
/// A started client with the shipped screen templates ("Prefabs/UI/" of the repository's built-in resources), a
/// stand-in for their art pack, the UI canvas of the start scene, and its writable folders in a temporary place. The
/// start-up is begun, the test's settings and preparation applied while it loads the UI packages, then it is stepped
/// to the login screen (unless the test steps it itself).
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    private readonly string _writableRoot = Directory.CreateTempSubdirectory("screens-").FullName;

    /// <param name="prepare">What the test lays out once the session runs and before the start-up goes on (scripts, preferences).</param>
    public ScreenScene(
        bool withTemplates = true,
        Func<DeploymentSettings, DeploymentSettings>? settings = null,
        Action? prepare = null,
        bool runToLogin = true,
        bool uiPackages = true)
    {
        Scene = new ClientScene(
            writableFolder: _writableRoot,
            start: ClientStart.Begun with { Templates = withTemplates, UiPackages = uiPackages });
        Entry = Scene.AddEntry();
        if (settings is not null)
        {
            AppConst.Deployment = settings(AppConst.Deployment);
        }

        prepare?.Invoke();
        if (runToLogin && !Scene.RunToLogin(Entry))
        {
            Dispose();
            throw new InvalidOperationException("The start-up did not reach the login screen.");
        }
    }

    public ClientScene Scene { get; }

    public EngineHost Host => Scene.Host;

    public SceneObject Canvas => Scene.Canvas;

    public Main Entry { get; }

    public string WritableRoot => _writableRoot;

    public void Step(int frames = 1) => Scene.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames, ClientScene.Frame);

    public void Dispose()
    {
        Scene.Dispose();
        if (Directory.Exists(_writableRoot))
        {
            Directory.Delete(_writableRoot, recursive: true);
        }
    }
}
