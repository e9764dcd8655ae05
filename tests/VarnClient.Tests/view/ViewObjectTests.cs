/*
 * Checks how a ViewObject component passes its scene object's life on to the views bound to it:
 * waking, a tick each frame, and disposal. Probe and Npc write their calls into a list, so a test
 * reads the order and number of calls from one sequence. Destruction runs both ways: losing the
 * binding disposes the view, and a view that disposes itself takes the binding with it.
 */
using VarnClient.View;

namespace VarnClient.Tests.View;

public sealed class ViewObjectTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ABoundViewIsWokenTickedAndDisposedOnceAndKnowsItsContainer()
    {
        var container = _scene.Host.Scene.Create("Effect_1");
        // The container must be inactive while the view is bound; otherwise the component wakes
        // before it has a view, and "awake" is not recorded.
        container.SetActive(false);
        var binding = container.AddComponent<ViewObject>();
        var view = new Probe();
        binding.BindView((IObjectView)view);

        container.SetActive(true);
        _scene.Step(3);
        binding.Destroy();
        _scene.Step(2);

        Assert.Equal(["awake", "update", "update", "update", "dispose"], view.Calls);
        Assert.Same(container, view.gameObject);
        Assert.Same(binding, view.viewObject);
        Assert.True(binding.IsDestroyed);
        Assert.Equal(ViewType.Role, binding.viewType);
    }

    [Fact]
    public void ACombatantsViewIsToldBeforeAnyOther()
    {
        var binding = _scene.Host.Scene.Create("user_1").AddComponent<ViewObject>();
        var calls = new List<string>();
        binding.BindView(new Npc(calls));
        binding.BindView((IObjectView)new Probe(calls));

        _scene.Step();
        binding.Owner.Destroy();
        _scene.Step();

        // No awake calls are expected, because the object was already active and the component
        // woke before either view was bound.
        Assert.Equal(["npc update", "update", "npc dispose", "dispose"], calls);
    }

    [Fact]
    public void BindingNamesTheKindOnlyForExactlyTheBulletAndTheEffectViews()
    {
        ViewType KindAfterBinding(IObjectView view)
        {
            var binding = _scene.Host.Scene.Create("Container").AddComponent<ViewObject>();
            // A value that differs from Bullet and Effect, so the Probe case shows that binding
            // leaves the kind alone.
            binding.viewType = ViewType.Animal;
            binding.BindView(view);
            return binding.viewType;
        }

        Assert.Equal(ViewType.Bullet, KindAfterBinding(new BulletView(_ => { })));
        Assert.Equal(ViewType.Effect, KindAfterBinding(new EffectView(_ => { })));
        Assert.Equal(ViewType.Animal, KindAfterBinding(new Probe()));
    }

    [Fact]
    public void AViewThatDisposedItselfIsNotDisposedAgainWhenItsBindingGoes()
    {
        var binding = _scene.Host.Scene.Create("Effect_1").AddComponent<ViewObject>();
        var view = new Probe();
        binding.BindView((IObjectView)view);
        _scene.Step();

        view.OnDispose();
        _scene.Step();

        Assert.True(binding.IsDestroyed);
        Assert.Equal(["update", "dispose"], view.Calls);
    }

    private sealed class Probe(List<string>? calls = null) : ObjectView
    {
        public List<string> Calls { get; } = calls ?? [];

        public override void OnAwake() => Calls.Add("awake");

        public override void OnUpdate() => Calls.Add("update");

        public override void OnDispose()
        {
            Calls.Add("dispose");
            // The base call is what makes the binding go when a test disposes the view itself.
            base.OnDispose();
        }
    }

    private sealed class Npc(List<string> calls) : INPCView
    {
        public void OnAwake() => calls.Add("npc awake");

        public void OnUpdate() => calls.Add("npc update");

        public void OnDispose() => calls.Add("npc dispose");
    }
}
