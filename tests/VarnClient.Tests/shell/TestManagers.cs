using VarnClient.Manager;

namespace VarnClient.Tests;

/// <summary>A frame manager that writes its class name into a shared trace whenever it is ticked.</summary>
internal abstract class TracingManager : BaseManager
{
    private readonly List<string> _trace;

    protected TracingManager(List<string> trace, bool ticked)
    {
        _trace = trace;
        isOnUpdate = ticked;
    }

    /// <summary>Ticks that throw before the manager starts behaving.</summary>
    public int FailuresLeft { get; set; }

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
        _trace.Add(GetType().Name);
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw new InvalidOperationException(GetType().Name + " failed its tick");
        }
    }

    public override void OnDispose()
    {
    }
}

internal sealed class AlphaManager : TracingManager
{
    public AlphaManager(List<string> trace, bool ticked = true)
        : base(trace, ticked)
    {
    }
}

internal sealed class BetaManager : TracingManager
{
    public BetaManager(List<string> trace, bool ticked = true)
        : base(trace, ticked)
    {
    }
}

internal sealed class GammaManager : TracingManager
{
    public GammaManager(List<string> trace, bool ticked = true)
        : base(trace, ticked)
    {
    }
}

/// <summary>An extension manager that writes its name into the trace when ticked.</summary>
internal sealed class TracingExtension : BaseObject
{
    private readonly List<string> _trace;

    public TracingExtension(List<string> trace)
    {
        _trace = trace;
        isOnUpdate = true;
    }

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime) => _trace.Add(nameof(TracingExtension));

    public override void OnDispose()
    {
    }
}

/// <summary>Opens the protected parts of the base to the tests, as a manager or screen would use them.</summary>
internal sealed class ProbeBehaviour : BaseBehaviour
{
    public AlphaManager? alphaMgr => CachedManager<AlphaManager>();

    public static object Timers => timerMgr;

    public Morrowfenwick.Engine.Ui.Canvas? Canvas => uiCanvas;

    public Morrowfenwick.Engine.Scene.SceneObject? BattleScene => battleScene;

    public Morrowfenwick.Engine.Rendering.Camera? BattleCamera => battleCamera;

    public Morrowfenwick.Engine.Routines.Routine Start(System.Collections.IEnumerator routine) => StartCoroutine(routine);

    public T Copy<T>(T original)
        where T : class => Instantiate(original);
}
