/*
 * Checks the order in which a GameBehaviour subclass has its hooks called, by recording hook names
 * in a list and comparing the whole list after each stage.
 */
namespace VarnClient.Tests;

public sealed class GameBehaviourTests
{
    [Fact]
    public void TheEngineLifeCycleDrivesTheTemplateOperationsInOrder()
    {
        using var scene = new ClientScene();
        var node = scene.Host.Scene.Create("Probe");
        // Switching the node off first lets the component attach without waking, so the empty list
        // proves that activation, not AddComponent, triggers OnAwake.
        node.SetActive(false);
        var probe = node.AddComponent<HookProbe>();
        Assert.Empty(probe.Calls);

        node.SetActive(true);
        Assert.Equal(["OnAwake"], probe.Calls);

        scene.Step();
        Assert.Equal(["OnAwake", "OnStart", "OnFixedUpdate", "OnUpdate", "OnLateUpdate"], probe.Calls);

        // Clearing leaves the list to show what destruction alone adds: OnDestroyMe, and no
        // further update hooks in that step.
        probe.Calls.Clear();
        node.Destroy();
        scene.Step();
        Assert.Equal(["OnDestroyMe"], probe.Calls);
    }

    private sealed class HookProbe : GameBehaviour
    {
        public List<string> Calls { get; } = [];

        protected override void OnAwake() => Calls.Add(nameof(OnAwake));

        protected override void OnStart() => Calls.Add(nameof(OnStart));

        protected override void OnFixedUpdate() => Calls.Add(nameof(OnFixedUpdate));

        protected override void OnUpdate() => Calls.Add(nameof(OnUpdate));

        protected override void OnLateUpdate() => Calls.Add(nameof(OnLateUpdate));

        protected override void OnDestroyMe() => Calls.Add(nameof(OnDestroyMe));
    }
}
