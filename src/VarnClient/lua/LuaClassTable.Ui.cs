/*
 * Gives scripts the UI toolkit: canvas and rectangles for layout, visuals for drawing, controls
 * for input, and the events that controls raise. The bindings form a hierarchy through Extends,
 * from the engine component to UiVisual and UiControl and on to the concrete classes, so shared
 * members are bound once on the base. Controls hand out their event objects through getters, and
 * scripts add listeners to those. The animating members return a Tween that scripts can configure
 * further.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

namespace VarnClient.Manager;

/// <summary>The UI classes as the scripts see them: canvas, rectangles, visuals, controls and their events.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// Scripts choose the reference width and height separately; ReferenceSize and ScaleFactor can
    /// be read but not assigned.
    /// </summary>
    private static void BindCanvas(LuaState state) => state.Bind<Canvas>("Canvas", b => b
        .Extends<EngineComponent>()
        .Property("ReferenceWidth", canvas => canvas.ReferenceWidth, (canvas, width) => canvas.ReferenceWidth = width)
        .Property("ReferenceHeight", canvas => canvas.ReferenceHeight, (canvas, height) => canvas.ReferenceHeight = height)
        .Property("SortingOrder", canvas => canvas.SortingOrder, (canvas, order) => canvas.SortingOrder = order)
        .Property("ScaleFactor", canvas => canvas.ScaleFactor)
        .Property("ReferenceSize", canvas => canvas.ReferenceSize));

    /// <summary>
    /// Position and Size are set by scripts, while ResolvedSize is read-only, so code that needs
    /// the resolved extent should read that instead of Size. MoveTo and SizeTo take a Vector2,
    /// unlike the scene object's MoveTo, which takes a Vector3.
    /// </summary>
    private static void BindUiRect(LuaState state) => state.Bind<UiRect>("UiRect", b => b
        .Extends<EngineComponent>()
        .Property("AnchorBottomLeft", rect => rect.AnchorBottomLeft, (rect, anchor) => rect.AnchorBottomLeft = anchor)
        .Property("AnchorTopRight", rect => rect.AnchorTopRight, (rect, anchor) => rect.AnchorTopRight = anchor)
        .Property("Pivot", rect => rect.Pivot, (rect, pivot) => rect.Pivot = pivot)
        .Property("Position", rect => rect.Position, (rect, position) => rect.Position = position)
        .Property("Size", rect => rect.Size, (rect, size) => rect.Size = size)
        .Property("ResolvedSize", rect => rect.ResolvedSize)
        .Method("StretchOverParent", rect => rect.StretchOverParent())
        .Function<Vector2, float, Tween>("MoveTo", (rect, to, seconds) => rect.MoveTo(to, seconds))
        .Function<Vector2, float, Tween>("SizeTo", (rect, to, seconds) => rect.SizeTo(to, seconds)));

    /// <summary>
    /// Shared base of images and texts: a member added here reaches both. ColorTo takes a whole
    /// colour, FadeTo a single alpha number, and both end with the duration in seconds.
    /// </summary>
    private static void BindUiVisual(LuaState state) => state.Bind<UiVisual>("UiVisual", b => b
        .Extends<EngineComponent>()
        .Property("Color", visual => visual.Color, (visual, color) => visual.Color = color)
        .Property("RaycastTarget", visual => visual.RaycastTarget, (visual, target) => visual.RaycastTarget = target)
        .Function<Color, float, Tween>("ColorTo", (visual, to, seconds) => visual.ColorTo(to, seconds))
        .Function<float, float, Tween>("FadeTo", (visual, alpha, seconds) => visual.FadeTo(alpha, seconds)));

    /// <summary>
    /// Adds just the sprite and the fill amount; tint and pointer targeting come from UiVisual.
    /// FillAmount is forwarded without a range check at this level.
    /// </summary>
    private static void BindUiImage(LuaState state) => state.Bind<UiImage>("UiImage", b => b
        .Extends<UiVisual>()
        .Property("Sprite", image => image.Sprite, (image, sprite) => image.Sprite = sprite)
        .Property("FillAmount", image => image.FillAmount, (image, amount) => image.FillAmount = amount));

    /// <summary>
    /// Alignment takes a value of the TextAlignment enum, which therefore has to be bound for
    /// scripts to set it by name.
    /// </summary>
    private static void BindUiText(LuaState state) => state.Bind<UiText>("UiText", b => b
        .Extends<UiVisual>()
        .Property("Text", text => text.Text, (text, value) => text.Text = value)
        .Property("FontSize", text => text.FontSize, (text, size) => text.FontSize = size)
        .Property("Alignment", text => text.Alignment, (text, alignment) => text.Alignment = alignment));

    /// <summary>
    /// Taken from the enum itself, so scripts depend on the exact spelling of its members.
    /// </summary>
    private static void BindTextAlignment(LuaState state) =>
        state.BindEnum("TextAlignment", [.. Enum.GetValues<TextAlignment>().Select(alignment => (alignment.ToString(), alignment))]);

    /// <summary>
    /// Extends the component directly and not UiVisual, so a group has Alpha and FadeTo but no
    /// Color or RaycastTarget.
    /// </summary>
    private static void BindUiGroup(LuaState state) => state.Bind<UiGroup>("UiGroup", b => b
        .Extends<EngineComponent>()
        .Property("Alpha", group => group.Alpha, (group, alpha) => group.Alpha = alpha)
        .Property("Interactable", group => group.Interactable, (group, interactable) => group.Interactable = interactable)
        .Property("BlocksPointer", group => group.BlocksPointer, (group, blocks) => group.BlocksPointer = blocks)
        .Function<float, float, Tween>("FadeTo", (group, alpha, seconds) => group.FadeTo(alpha, seconds)));

    /// <summary>
    /// Two different values: Interactable is the control's own switch and can be written, while
    /// IsInteractable can be read only. A script should test the second and set the first.
    /// </summary>
    private static void BindUiControl(LuaState state) => state.Bind<UiControl>("UiControl", b => b
        .Extends<EngineComponent>()
        .Property("Interactable", control => control.Interactable, (control, interactable) => control.Interactable = interactable)
        .Property("IsInteractable", control => control.IsInteractable));

    /// <summary>
    /// Clicked has no setter, so scripts add listeners to the existing event object and cannot
    /// replace it, which would drop the listeners of others. Click lets a script trigger the button
    /// from code.
    /// </summary>
    private static void BindUiButton(LuaState state) => state.Bind<UiButton>("UiButton", b => b
        .Extends<UiControl>()
        .Property("Clicked", button => button.Clicked)
        .Property("PressedSprite", button => button.PressedSprite, (button, sprite) => button.PressedSprite = sprite)
        .Method("Click", button => button.Click()));

    /// <summary>
    /// Scripts have two ways to set the state, assigning IsOn or calling SetIsOnWithoutNotify. The
    /// binding adds no notification of its own, so the choice between them decides which path the
    /// toggle takes.
    /// </summary>
    private static void BindUiToggle(LuaState state) => state.Bind<UiToggle>("UiToggle", b => b
        .Extends<UiControl>()
        .Property("IsOn", toggle => toggle.IsOn, (toggle, value) => toggle.IsOn = value)
        .Property("ValueChanged", toggle => toggle.ValueChanged)
        .Method<bool>("SetIsOnWithoutNotify", (toggle, value) => toggle.SetIsOnWithoutNotify(value)));

    /// <summary>
    /// Value and NormalizedValue are two writable views of one slider. Assignments are forwarded
    /// one at a time in the script's order, with no check here that Min stays below Max, so a
    /// script that changes the range should set it before the value.
    /// </summary>
    private static void BindUiSlider(LuaState state) => state.Bind<UiSlider>("UiSlider", b => b
        .Extends<UiControl>()
        .Property("Min", slider => slider.Min, (slider, min) => slider.Min = min)
        .Property("Max", slider => slider.Max, (slider, max) => slider.Max = max)
        .Property("WholeNumbers", slider => slider.WholeNumbers, (slider, whole) => slider.WholeNumbers = whole)
        .Property("Value", slider => slider.Value, (slider, value) => slider.Value = value)
        .Property("NormalizedValue", slider => slider.NormalizedValue, (slider, value) => slider.NormalizedValue = value)
        .Property("ValueChanged", slider => slider.ValueChanged)
        .Method<float>("SetValueWithoutNotify", (slider, value) => slider.SetValueWithoutNotify(value)));

    /// <summary>
    /// EditEnded and TextChanged are separate events with getters alone, so a script can listen to
    /// typing, to the end of an edit, or to both. IsFocused cannot be assigned; focus is requested
    /// through Focus and given up through EndEdit.
    /// </summary>
    private static void BindUiTextInput(LuaState state) => state.Bind<UiTextInput>("UiTextInput", b => b
        .Extends<UiControl>()
        .Property("Text", input => input.Text, (input, text) => input.Text = text)
        .Property("Placeholder", input => input.Placeholder, (input, text) => input.Placeholder = text)
        .Property("CharacterLimit", input => input.CharacterLimit, (input, limit) => input.CharacterLimit = limit)
        .Property("IsFocused", input => input.IsFocused)
        .Property("EditEnded", input => input.EditEnded)
        .Property("TextChanged", input => input.TextChanged)
        .Method<string>("SetTextWithoutNotify", (input, text) => input.SetTextWithoutNotify(text))
        .Method("Focus", input => input.Focus())
        .RawMethod("EndEdit", (input, call) =>
        {
            // The flag is optional, hence the raw method: EndEdit() passes false.
            input.EndEdit(call.Get(1, false));
            return 0;
        }));

    /// <summary>
    /// For events without a value: listeners are plain Actions made from script functions.
    /// RemoveListener gets such a delegate too, so a script should keep the function it added and
    /// pass that same one, not a new closure with the same body.
    /// </summary>
    private static void BindUiEvent(LuaState state) => state.Bind<UiEvent>("UiEvent", b => b
        .Property("ListenerCount", events => events.ListenerCount)
        .Method<Action>("AddListener", (events, listener) => events.AddListener(listener))
        .Method<Action>("RemoveListener", (events, listener) => events.RemoveListener(listener))
        .Method("RemoveAllListeners", events => events.RemoveAllListeners())
        .Method("Invoke", events => events.Invoke()));

    /// <summary>
    /// Each closed generic is a type of its own at run time, so the bool, float and string events
    /// need separate registrations and script names.
    /// </summary>
    private static void BindUiBoolEvent(LuaState state) => BindValueEvent<bool>(state, "UiBoolEvent");

    /// <summary>
    /// Its listeners receive a float, so whole numbers arrive through the same type as fractions.
    /// </summary>
    private static void BindUiFloatEvent(LuaState state) => BindValueEvent<float>(state, "UiFloatEvent");

    /// <summary>
    /// Carries text to its listeners.
    /// </summary>
    private static void BindUiStringEvent(LuaState state) => BindValueEvent<string>(state, "UiStringEvent");

    /// <summary>
    /// Keeps the value events identical in shape: T fixes both the listener's parameter and the
    /// argument Invoke requires. A further value type needs one more wrapper with its own script
    /// name.
    /// </summary>
    private static void BindValueEvent<T>(LuaState state, string name) => state.Bind<UiEvent<T>>(name, b => b
        .Property("ListenerCount", events => events.ListenerCount)
        .Method<Action<T>>("AddListener", (events, listener) => events.AddListener(listener))
        .Method<Action<T>>("RemoveListener", (events, listener) => events.RemoveListener(listener))
        .Method("RemoveAllListeners", events => events.RemoveAllListeners())
        .Method<T>("Invoke", (events, value) => events.Invoke(value)));
}
