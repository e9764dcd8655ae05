using VarnClient.Utility;

namespace VarnClient.Component;

/// <summary>
/// Reports its life-cycle events to the scripts by component name and the object's instance id, so that
/// one script table can serve many objects: <c>Main.AddComponent</c> when created, then
/// <c>Main.CallTableFunc(name, id, event)</c> for "Awake", "OnEnable", "Start", "OnDisable" and "OnDestroy".
/// </summary>
public sealed class CLuaComponent : GameBehaviour
{
    /// <summary>The script table's name; without one the component stays silent.</summary>
    public string componentName { get; set; } = string.Empty;

    /// <summary>Whether the events are reported at all.</summary>
    public bool autoCallLuaEvent { get; set; } = true;

    protected override void OnAwake()
    {
        if (Reports)
        {
            LuaResults.Release(Util.CallLuaMethod("AddComponent", componentName, Owner));
            CallTableFunc("Awake");
        }
    }

    protected override void OnEnabled() => CallTableFunc("OnEnable");

    protected override void OnStart() => CallTableFunc("Start");

    protected override void OnDisabled() => CallTableFunc("OnDisable");

    protected override void OnDestroyMe() => CallTableFunc("OnDestroy");

    private bool Reports => autoCallLuaEvent && !string.IsNullOrEmpty(componentName);

    private void CallTableFunc(string eventName)
    {
        if (Reports)
        {
            LuaResults.Release(Util.CallLuaMethod("CallTableFunc", componentName, Owner.InstanceId, eventName));
        }
    }
}
