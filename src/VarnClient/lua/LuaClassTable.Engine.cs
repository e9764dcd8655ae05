/*
 * Registers engine types with a Lua state, so that scripts can create and move scene objects,
 * reach components, the camera and frame time, and run tweens. Each Bind method describes one
 * script class, enum or value struct as names paired with delegates. Registering does not need a
 * running engine: the lambdas look up the current host when a script calls them, through Scene(),
 * Time() and ScreenSize() or directly through EngineHost. Raw methods read their arguments by
 * position, counting from 1 after the object itself, and return 0 when they hand nothing back to
 * the script.
 */
using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.LuaBinding;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

namespace VarnClient.Manager;

/// <summary>The engine as the scripts see it: scene objects and components, templates, the camera, frame time and values.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// Constructors and static lookups work on the scene of the host that is current at the moment
    /// of the call. Members bound with a getter alone cannot be assigned from a script, so the
    /// parent changes through SetParent and the active state through SetActive. GetChild counts
    /// from 0, unlike Lua sequences, and checks the range itself: with three children, 0 to 2
    /// return a child, while -1 and 3 return nil instead of raising an index error.
    /// </summary>
    private static void BindSceneObject(LuaState state) => state.Bind<SceneObject>("SceneObject", b => b
        .Alive(SceneObject.IsAlive)
        .Constructor<string>(name => Scene().Create(name))
        .Constructor<string, SceneObject?>((name, parent) => Scene().Create(name, parent))
        .StaticFunction<string, SceneObject?>("Find", path => Scene().Find(path))
        .StaticFunction<string, SceneObject?>("FindWithTag", tag => Scene().FindWithTag(tag))
        .StaticFunction<string, SceneObject?>("FindByName", name => Scene().FindByName(name))
        .Property("Name", node => node.Name, (node, name) => node.Name = name)
        .Property("InstanceId", node => node.InstanceId)
        .Property("Tag", node => node.Tag, (node, tag) => node.Tag = tag)
        .Property("Layer", node => node.Layer, (node, layer) => node.Layer = layer)
        .Property("Path", node => node.Path)
        .Property("ActiveSelf", node => node.ActiveSelf)
        .Property("ActiveInHierarchy", node => node.ActiveInHierarchy)
        .Property("KeepAlive", node => node.KeepAlive, (node, keep) => node.KeepAlive = keep)
        .Property("Parent", node => node.Parent)
        .Property("ChildCount", node => node.Children.Count)
        .Property("SiblingIndex", node => node.SiblingIndex, (node, index) => node.SiblingIndex = index)
        .Property("LocalPosition", node => node.LocalPosition, (node, position) => node.LocalPosition = position)
        .Property("Position", node => node.Position, (node, position) => node.Position = position)
        .Property("LocalScale", node => node.LocalScale, (node, scale) => node.LocalScale = scale)
        .Property("LocalAngle", node => node.LocalAngle, (node, angle) => node.LocalAngle = angle)
        .Property("Angle", node => node.Angle)
        .Method<bool>("SetActive", (node, active) => node.SetActive(active))
        .RawMethod("SetParent", (node, call) =>
        {
            // Both arguments are optional, which is why this is a raw method: a call with no
            // arguments passes a null parent and true, and a call with just a parent still passes
            // true.
            node.SetParent(call.Get<SceneObject?>(1, null), call.Get(2, true));
            return 0;
        })
        .Function<int, SceneObject?>("GetChild", (node, index) => index >= 0 && index < node.Children.Count ? node.Children[index] : null)
        .Function<string, SceneObject?>("Find", (node, path) => node.Find(path))
        .Function<string, SceneObject?>("FindChild", (node, name) => node.FindChild(name))
        .Method<Vector3>("Translate", (node, offset) => node.Translate(offset))
        .RawMethod("Destroy", (node, call) =>
        {
            // The delay argument may be left out, in which case 0 is passed on.
            node.Destroy(call.Get(1, 0f));
            return 0;
        })
        .RawMethod("Instantiate", (node, call) => call.Return(node.Instantiate(call.Get<SceneObject?>(1, null))))
        .RawMethod("GetComponent", (node, call) => call.Return(ScriptComponents.Get(node, call.Get<string>(1), 1)))
        .RawMethod("AddComponent", (node, call) => call.Return(ScriptComponents.Add(node, call.Get<string>(1), 1)))
        .Function<Vector3, float, Tween>("MoveTo", (node, to, seconds) => node.MoveTo(to, seconds))
        .Function<Vector3, float, Tween>("MoveLocalTo", (node, to, seconds) => node.MoveLocalTo(to, seconds))
        .Function<Vector3, float, Tween>("ScaleTo", (node, to, seconds) => node.ScaleTo(to, seconds))
        .Function<float, float, Tween>("RotateTo", (node, angle, seconds) => node.RotateTo(angle, seconds))
        .RawMethod("KillTweens", (node, call) => call.Return(node.KillTweens(call.Get(1, false)))));

    /// <summary>
    /// Base for the component classes that name it in Extends, which is how they get Owner, Enabled
    /// and Destroy without binding them again. Liveness is the negation of IsDestroyed, because the
    /// managed object can outlive the component it stands for. GetComponent searches from the
    /// owner, so a script holding one component can reach its siblings without fetching the scene
    /// object first; the trailing 1 is the position of the name among the call's arguments.
    /// </summary>
    private static void BindComponent(LuaState state) => state.Bind<EngineComponent>("Component", b => b
        .Alive(component => !component.IsDestroyed)
        .Property("Owner", component => component.Owner)
        .Property("Enabled", component => component.Enabled, (component, enabled) => component.Enabled = enabled)
        .Property("IsActiveAndEnabled", component => component.IsActiveAndEnabled)
        .RawMethod("GetComponent", (component, call) => call.Return(ScriptComponents.Get(component.Owner, call.Get<string>(1), 1)))
        .Method("Destroy", component => component.Destroy()));

    /// <summary>
    /// Instances go into the current host's scene. The parent is optional and becomes null when
    /// omitted, so one template can be placed with or without a parent.
    /// </summary>
    private static void BindObjectTemplate(LuaState state) => state.Bind<ObjectTemplate>("ObjectTemplate", b => b
        .Property("Name", template => template.Name)
        .RawMethod("Instantiate", (template, call) => call.Return(template.Instantiate(Scene(), call.Get<SceneObject?>(1, null)))));

    /// <summary>
    /// The two conversions and HalfExtents need the screen size, which scripts do not pass:
    /// ScreenSize() supplies it afresh on every call, so a result follows a changed screen, and a
    /// script should not keep one across a resize. Main has no setter, so scripts can read the main
    /// camera but not replace it here.
    /// </summary>
    private static void BindCamera(LuaState state) => state.Bind<Camera>("Camera", b => b
        .Extends<EngineComponent>()
        .StaticProperty("Main", () => Camera.Main)
        .Property("Size", camera => camera.Size, (camera, size) => camera.Size = size)
        .Property("Background", camera => camera.Background, (camera, color) => camera.Background = color)
        .Function<Vector3, Vector2>("WorldToScreen", (camera, world) => camera.WorldToScreen(world, ScreenSize()))
        .Function<Vector2, Vector3>("ScreenToWorld", (camera, point) => camera.ScreenToWorld(point, ScreenSize()))
        .Function<Vector2>("HalfExtents", camera => camera.HalfExtents(ScreenSize())));

    /// <summary>
    /// Everything here is static, so scripts read FrameTime.DeltaTime without holding an instance.
    /// The values are fetched on each access; a script that copies one into a local keeps the old
    /// number in later frames. TimeScale is the one member with a setter, and writing it changes
    /// the host's own FrameTime, not a script-side copy.
    /// </summary>
    private static void BindFrameTime(LuaState state) => state.Bind<FrameTime>("FrameTime", b => b
        .StaticProperty("DeltaTime", () => Time().DeltaTime)
        .StaticProperty("UnscaledDeltaTime", () => Time().UnscaledDeltaTime)
        .StaticProperty("Time", () => Time().Time)
        .StaticProperty("UnscaledTime", () => Time().UnscaledTime)
        .StaticProperty("FrameCount", () => Time().FrameCount)
        .StaticProperty("FixedDeltaTime", () => Time().FixedDeltaTime)
        .StaticProperty("RealTimeSinceStart", () => Time().RealTimeSinceStart)
        .StaticProperty("TimeScale", () => Time().TimeScale, scale => Time().TimeScale = scale));

    /// <summary>
    /// The stored preferences under their own keys, as the login keeps the signed-in profile ("name") and the sound
    /// manager reads its two switches; the game's own values go through <c>Util</c>, under the game's key prefix.
    /// </summary>
    private static void BindStoredPreferences(LuaState state) => state.Bind<StoredPreferencesScript>("StoredPreferences", b => b
        .StaticFunction<string, string>("GetString", key => EngineHost.RequireCurrent().Preferences.GetString(key))
        .StaticFunction<string, int, int>("GetInt", (key, fallback) => EngineHost.RequireCurrent().Preferences.GetInt(key, fallback))
        .StaticMethod<string, int>("SetInt", (key, value) => EngineHost.RequireCurrent().Preferences.SetInt(key, value)));

    /// <summary>
    /// A tween counts as alive while IsActive is true, so a script's reference can go dead although
    /// the managed object still exists. The configuring members return a Tween, which lets scripts
    /// chain them, as in tween:SetDelay(1):SetEase(ease). SetLoops is raw because its mode is
    /// optional: SetLoops(3) passes LoopMode.Restart, while the count has no fallback.
    /// </summary>
    private static void BindTween(LuaState state) => state.Bind<Tween>("Tween", b => b
        .Alive(tween => tween.IsActive)
        .Property("Duration", tween => tween.Duration)
        .Property("IsActive", tween => tween.IsActive)
        .Property("IsComplete", tween => tween.IsComplete)
        .Function<Ease, Tween>("SetEase", (tween, ease) => tween.SetEase(ease))
        .Function<float, Tween>("SetDelay", (tween, seconds) => tween.SetDelay(seconds))
        .RawMethod("SetLoops", (tween, call) => call.Return(tween.SetLoops(call.Get<int>(1), call.Get(2, LoopMode.Restart))))
        .Function<bool, Tween>("SetIgnoreTimeScale", (tween, ignore) => tween.SetIgnoreTimeScale(ignore))
        .Function<Action?, Tween>("OnComplete", (tween, callback) => tween.OnComplete(callback!))
        .RawMethod("Kill", (tween, call) =>
        {
            // Without an argument, false is passed to Kill.
            tween.Kill(call.Get(1, false));
            return 0;
        }));

    /// <summary>
    /// The script names are the enum's own member names, so a new member appears in Lua without a
    /// change here, and renaming one breaks the scripts that use it.
    /// </summary>
    private static void BindEase(LuaState state) =>
        state.BindEnum("Ease", [.. Enum.GetValues<Ease>().Select(ease => (ease.ToString(), ease))]);

    /// <summary>
    /// Scripts pass these values as the second argument of SetLoops, whose fallback comes from the
    /// same enum.
    /// </summary>
    private static void BindLoopMode(LuaState state) =>
        state.BindEnum("LoopMode", [.. Enum.GetValues<LoopMode>().Select(mode => (mode.ToString(), mode))]);

    /// <summary>
    /// The name list, the reader and the writer must agree on order: a script value with x = 3 and
    /// y = 4 arrives as fields[0] = 3 and fields[1] = 4, and goes back into the same slots.
    /// Changing one of the three alone would swap the coordinates silently.
    /// </summary>
    private static void BindVector2(LuaState state) => state.BindStruct(
        "Vector2", ["x", "y"], Vector2.Zero,
        fields => new Vector2(fields[0], fields[1]),
        (in Vector2 v, Span<float> fields) => (fields[0], fields[1]) = (v.X, v.Y),
        ("Zero", Vector2.Zero), ("One", Vector2.One), ("AlongX", new Vector2(1f, 0f)), ("AlongY", new Vector2(0f, 1f)));

    /// <summary>
    /// The same slot rule holds with z in fields[2]. The Along constants are unit vectors, so
    /// AlongY multiplied by 5 is (0, 5, 0).
    /// </summary>
    private static void BindVector3(LuaState state) => state.BindStruct(
        "Vector3", ["x", "y", "z"], Vector3.Zero,
        fields => new Vector3(fields[0], fields[1], fields[2]),
        (in Vector3 v, Span<float> fields) => (fields[0], fields[1], fields[2]) = (v.X, v.Y, v.Z),
        ("Zero", Vector3.Zero), ("One", Vector3.One), ("AlongX", new Vector3(1f, 0f, 0f)), ("AlongY", new Vector3(0f, 1f, 0f)), ("AlongZ", new Vector3(0f, 0f, 1f)));

    /// <summary>
    /// The default names three channels and leaves alpha to the constructor, whereas conversion in
    /// both directions carries all four, with alpha in the last slot. The constants are lower case,
    /// unlike those of the vectors, and scripts must spell them that way.
    /// </summary>
    private static void BindColor(LuaState state) => state.BindStruct(
        "Color", ["r", "g", "b", "a"], new Color(0f, 0f, 0f),
        fields => new Color(fields[0], fields[1], fields[2], fields[3]),
        (in Color c, Span<float> fields) => (fields[0], fields[1], fields[2], fields[3]) = (c.R, c.G, c.B, c.A),
        ("white", Color.White), ("black", Color.Black), ("clear", Color.Clear), ("red", Color.Red), ("green", Color.Green),
        ("yellow", Color.Yellow));

    /// <summary>
    /// Has no members because Bind needs a type to attach the static functions to; the data itself
    /// lives in the host's Preferences.
    /// </summary>
    private sealed class StoredPreferencesScript;

    /// <summary>
    /// Asks the host on every call instead of caching, so scripts do not hold on to the scene of an
    /// earlier host.
    /// </summary>
    private static SceneGraph Scene() => EngineHost.RequireCurrent().Scene;

    /// <summary>
    /// Also the write path for TimeScale, so it has to return the host's live object.
    /// </summary>
    private static FrameTime Time() => EngineHost.RequireCurrent().Time;

    /// <summary>
    /// Turns the input's separate width and height into the vector the camera takes; 1920 by 1080
    /// becomes (1920, 1080).
    /// </summary>
    private static Vector2 ScreenSize()
    {
        // Looked up once, so that both dimensions come from the same input object.
        var input = EngineHost.RequireCurrent().Input;
        return new Vector2(input.ScreenWidth, input.ScreenHeight);
    }
}
