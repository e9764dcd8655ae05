/*
 * Takes components through creation, enabling, first frame, per-frame hooks and destruction.
 * RefreshComponent compares the state a component should have with IsLive and runs the enabled or
 * disabled hook on a change; going live also enters it in the hook lists and, before its first
 * frame, in the starting queue. The Run methods walk those lists. Destroy requests just mark and
 * queue, and ProcessDestruction carries them out, then sweeps idle components from the lists.
 * Hooks can call back into this code, so flags are set before hooks run and collections that hooks
 * may change are copied or walked to a fixed count.
 */
namespace Morrowfenwick.Engine.Scene;

public sealed partial class SceneGraph
{
    /// <summary>
    /// Components waiting for their first-frame hook; QueuedForStart keeps one from being entered
    /// twice.
    /// </summary>
    private readonly List<Component> _starting = [];
    private readonly List<Component> _frameHooks = [];
    private readonly List<Component> _afterFrameHooks = [];
    private readonly List<Component> _physicsHooks = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    /// <summary>
    /// Due is an absolute time on the Host.Time.Time clock, not a remaining delay.
    /// </summary>
    private readonly List<(double Due, SceneObject Node)> _delayedDestroys = [];
    // The hook lists hold live components only, so parked and idle objects cost a frame nothing; a component that
    // stops being live leaves them at the end of the frame.
    private bool _hookListsHaveIdle;

    internal void OnComponentAdded(Component component)
    {
        component.Hooks = ComponentHookTable.Of(component.GetType());
        // On an inactive object the component stays uncreated until OnActivationChanged finds the
        // object active.
        if (component.Owner.ActiveInHierarchy)
        {
            Create(component);
        }
    }

    internal void OnActivationChanged(SceneObject node)
    {
        // Copied because a hook may add or remove components of this node.
        foreach (var component in node.Components.ToArray())
        {
            if (node.ActiveInHierarchy && !component.IsCreated)
            {
                Create(component);
            }
            else
            {
                RefreshComponent(component);
            }
        }
    }

    /// <summary>Runs the enabled or disabled hook when a component's effective state changed.</summary>
    internal void RefreshComponent(Component component)
    {
        var owner = component.Owner;
        var shouldBeLive = component.IsCreated && component.Enabled && owner.ActiveInHierarchy
            && !component.IsDestroyed && !owner.IsDestroyed;
        // Hooks run on a change alone, so repeated calls with the same outcome do nothing.
        if (shouldBeLive == component.IsLive)
        {
            return;
        }

        // Set before the hook: if OnEnabled disables its own component, the nested call sees it as
        // live and runs OnDisabled.
        component.IsLive = shouldBeLive;
        if (shouldBeLive)
        {
            JoinHookLists(component);
            Guarded(component, nameof(Component.OnEnabled), static c => c.OnEnabled());
            // A component switched off and on before its first frame is still queued once, and one
            // that has started is not queued again.
            if (!component.HasStarted && !component.QueuedForStart)
            {
                component.QueuedForStart = true;
                _starting.Add(component);
            }
        }
        else
        {
            // Its list entries stay for now, since this may run inside a loop over those lists;
            // the sweep in ProcessDestruction takes them out.
            _hookListsHaveIdle = true;
            Guarded(component, nameof(Component.OnDisabled), static c => c.OnDisabled());
        }
    }

    internal void RunFirstFrameHooks()
    {
        if (_starting.Count == 0)
        {
            return;
        }

        // Components that come to life during these hooks start next frame.
        var starting = _starting.ToArray();
        _starting.Clear();
        foreach (var component in starting)
        {
            // Cleared even when the component is skipped below, so that enabling it later can
            // queue it again.
            component.QueuedForStart = false;
            if (component.HasStarted || !component.IsActiveAndEnabled || component.IsDestroying || component.Owner.IsDestroying)
            {
                continue;
            }

            // Set before the hook; from here on IsRunnable lets the per-frame hooks through.
            component.HasStarted = true;
            Guarded(component, nameof(Component.OnFirstFrame), static c => c.OnFirstFrame());
        }
    }

    internal void RunFrameHooks()
    {
        // Hooks may bring components to life, which appends to this list; the fixed count leaves
        // those for a later pass.
        var count = _frameHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _frameHooks[i];
            if (!IsRunnable(component))
            {
                continue;
            }

            try
            {
                component.OnFrame();
            }
            catch (Exception e)
            {
                // The failure is reported and the loop goes on, so one bad component does not cost
                // the others their frame.
                ReportHookFailure(component, nameof(Component.OnFrame), e);
            }
        }
    }

    internal void RunAfterFrameHooks()
    {
        var count = _afterFrameHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _afterFrameHooks[i];
            // Checked afresh here, so a component disabled or destroyed during OnFrame gets no
            // OnAfterFrame in the same frame.
            if (!IsRunnable(component))
            {
                continue;
            }

            try
            {
                component.OnAfterFrame();
            }
            catch (Exception e)
            {
                ReportHookFailure(component, nameof(Component.OnAfterFrame), e);
            }
        }
    }

    internal void RunPhysicsHooks()
    {
        var count = _physicsHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _physicsHooks[i];
            // A component that is live but has not had its first-frame hook is passed over.
            if (!IsRunnable(component))
            {
                continue;
            }

            try
            {
                component.OnPhysicsStep();
            }
            catch (Exception e)
            {
                ReportHookFailure(component, nameof(Component.OnPhysicsStep), e);
            }
        }
    }

    internal void DestroyObject(SceneObject node)
    {
        if (node.IsDestroyed || node.IsDestroying)
        {
            return;
        }

        // The whole subtree is marked at once, which stops its per-frame hooks right away, but
        // just the top node is queued because DestroyNow collects the descendants itself.
        MarkDestroying(node);
        _destroyQueue.Add(node);
    }

    /// <summary>
    /// The node is not marked yet and runs normally until due: a delay of 1.5 asked for at time 12
    /// falls due at 13.5, and the node goes at the end of the first frame that reaches it.
    /// </summary>
    internal void DestroyLater(SceneObject node, float delaySeconds) =>
        _delayedDestroys.Add((Host.Time.Time + delaySeconds, node));

    internal void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.IsDestroying)
        {
            return;
        }

        component.IsDestroying = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>The last step of a frame: everything destroyed during it goes now, delayed ones when due.</summary>
    internal void ProcessDestruction()
    {
        // Walked backwards so that RemoveAt does not make the loop skip an entry.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, node) = _delayedDestroys[i];
            if (due <= Host.Time.Time)
            {
                _delayedDestroys.RemoveAt(i);
                DestroyObject(node);
            }
        }

        // Destroyed hooks may destroy more; those go in the same pass.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Copied and cleared before any hook runs, so requests made by hooks land in the empty
            // queue and are met by the next turn of the loop.
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var component in components)
            {
                DestroyNow(component);
            }

            var nodes = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var node in nodes)
            {
                DestroyNow(node);
            }
        }

        if (_hookListsHaveIdle)
        {
            // The same test runs over all three lists, because a component may sit in several and
            // must leave them together.
            _frameHooks.RemoveAll(LeaveHookLists);
            _afterFrameHooks.RemoveAll(LeaveHookLists);
            _physicsHooks.RemoveAll(LeaveHookLists);
            _hookListsHaveIdle = false;
        }
    }

    /// <summary>Destroys every root object that is not kept alive, at once; used when a scene is replaced.</summary>
    internal void DestroyAllButKept()
    {
        // Copied because destroying a root can change the collection. The keep-alive flag is read
        // on roots alone, so a flag on a child does not save it.
        foreach (var root in _roots.Members.ToArray())
        {
            if (!root.KeepAliveFlag)
            {
                DestroyObject(root);
            }
        }

        ProcessDestruction();
    }

    /// <summary>How many components each per-frame hook visits now.</summary>
    internal (int Frame, int AfterFrame, int PhysicsStep) HookVisits =>
        (_frameHooks.Count, _afterFrameHooks.Count, _physicsHooks.Count);

    /// <summary>
    /// Destroys every object at once, the last made root first, so that what an early object built (the entry
    /// component of a game, say) goes after the objects that use it; for a host that is going away.
    /// </summary>
    internal void DestroyEverything()
    {
        var roots = _roots.Members.ToArray();
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            DestroyObject(roots[i]);
        }

        // Pending delays are dropped, as the roots and all below them are already queued.
        _delayedDestroys.Clear();
        ProcessDestruction();
    }

    private static bool IsRunnable(Component component) =>
        component.IsLive && component.HasStarted && !component.IsDestroying && !component.IsDestroyed
        && !component.Owner.IsDestroying;

    /// <summary>
    /// Judges by the state at the sweep: a component disabled and enabled again within the frame is
    /// live, so it keeps its place. Clearing InHookLists lets one that leaves join again later.
    /// </summary>
    private static bool LeaveHookLists(Component component)
    {
        if (component.IsLive && !component.IsDestroyed)
        {
            return false;
        }

        component.InHookLists = false;
        return true;
    }

    private void Create(Component component)
    {
        // Set before the hook so that an activation change during OnCreated does not create the
        // component twice.
        component.IsCreated = true;
        Guarded(component, nameof(Component.OnCreated), static c => c.OnCreated());
        // Enabling comes after creation, so a component that disables itself in OnCreated does not
        // get OnEnabled.
        RefreshComponent(component);
    }

    /// <summary>Enters a component that came to life in the lists of the hooks its type overrides, once.</summary>
    private void JoinHookLists(Component component)
    {
        // The flag still stands for a component that went idle but has not been swept, which
        // prevents a second entry and a hook running twice a frame.
        if (component.InHookLists || component.Hooks == ComponentHooks.None)
        {
            return;
        }

        component.InHookLists = true;
        // The flags are tested separately: a value of 5 is Frame (1) plus PhysicsStep (4), so the
        // component joins those two lists and not the after-frame one.
        if ((component.Hooks & ComponentHooks.Frame) != 0)
        {
            _frameHooks.Add(component);
        }

        if ((component.Hooks & ComponentHooks.AfterFrame) != 0)
        {
            _afterFrameHooks.Add(component);
        }

        if ((component.Hooks & ComponentHooks.PhysicsStep) != 0)
        {
            _physicsHooks.Add(component);
        }
    }

    private static void MarkDestroying(SceneObject node)
    {
        node.IsDestroying = true;
        foreach (var child in node.Children)
        {
            // Descendants need their own mark because IsRunnable looks at the component's owner
            // and not at its ancestors.
            MarkDestroying(child);
        }
    }

    private void DestroyNow(SceneObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        var doomed = new List<SceneObject>();
        CollectSubtree(node, doomed);
        // All disabled hooks in the subtree run before the first destroyed hook, so OnDisabled can
        // still reach components elsewhere in it that have not been retired.
        foreach (var each in doomed)
        {
            foreach (var component in each.Components.ToArray())
            {
                if (component.IsLive)
                {
                    // Set directly because RefreshComponent judges by activity and IsDestroyed,
                    // neither of which has changed yet, and would see nothing to do.
                    component.IsLive = false;
                    Guarded(component, nameof(Component.OnDisabled), static c => c.OnDisabled());
                }
            }
        }

        foreach (var each in doomed)
        {
            if (each.IsDestroyed)
            {
                continue;
            }

            foreach (var component in each.Components.ToArray())
            {
                Retire(component);
            }

            // Set after the components are retired, so their destroyed hooks still see the object
            // as not destroyed.
            each.IsDestroyed = true;
            Unregister(each);
        }

        // Just the top node is detached; the descendants keep their links within the destroyed
        // subtree.
        node.DetachFromParent();
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.IsLive)
        {
            component.IsLive = false;
            Guarded(component, nameof(Component.OnDisabled), static c => c.OnDisabled());
        }

        Retire(component);
        // Removed last, so the disabled and destroyed hooks run while the component is still
        // attached.
        component.Owner.RemoveComponent(component);
    }

    private void Retire(Component component)
    {
        var wasCreated = component.IsCreated;
        // Set before the hooks: from now on RefreshComponent cannot make the component live again,
        // and starting a routine on it throws.
        component.IsDestroyed = true;
        _hookListsHaveIdle = true;
        Host.Routines.StopAll(component);
        // A component whose object was never active had no OnCreated, so it gets no OnDestroyed,
        // but the Retired notice below still goes out.
        if (wasCreated)
        {
            Guarded(component, nameof(Component.OnDestroyed), static c => c.OnDestroyed());
        }

        Guarded(component, nameof(Component.Retired), static c => c.NotifyRetired());
    }

    /// <summary>
    /// The node and its descendants that are not destroyed yet: a destroyed hook may have parented an object that
    /// went in an earlier pass (a pooled object handed back) under a node that goes now.
    /// </summary>
    private static void CollectSubtree(SceneObject node, List<SceneObject> into)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        into.Add(node);
        foreach (var child in node.Children)
        {
            CollectSubtree(child, into);
        }
    }
}
