using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// An on-screen stick for touch screens: a UI element with a child "Background" (the ring) and a child "Handler"
/// (the knob, anchored at the element's centre). A touch in the left <see cref="percent"/> of the screen grabs it;
/// dragging moves the knob within <see cref="radius"/> and turns the ring towards it; lifting the finger puts the
/// stick back home and lets the knob glide back to the centre. Start, move (direction and angle) and end are told
/// through three events that every joystick of the session shares (adding a listener needs a running session;
/// removing one without a session does nothing).
/// </summary>
/// <remarks>
/// Touches are turned into points of <see cref="canvas"/> (a rectangle that covers the screen, named in the template)
/// measured from its bottom-left corner, which is where the stick's own anchors must lie for "move the stick to the
/// touch" to hold. The angle is the turn, in degrees, from straight up to the knob's direction: −90 to the right,
/// +90 to the left, 180 straight down. Until the first finger lifts only finger 0 (the mouse) drives the stick.
/// The glide home takes at most the whole remaining distance in a frame, so a long frame lands the knob at the
/// centre instead of past it.
/// </remarks>
public sealed class Joystick : GameBehaviour
{
    private const string BackgroundName = "Background";
    private const string HandlerName = "Handler";

    private UiRect? _mTrans;
    private UiRect? _background;
    private UiRect? _handler;

#pragma warning disable IDE1006 // the documented names
    /// <summary>The knob's greatest distance from the ring's centre, in UI units.</summary>
    public float radius { get; set; } = 60f;

    /// <summary>The share of the screen's width, from the left edge, in which a touch may start.</summary>
    public float percent { get; set; } = 0.7f;

    /// <summary>How fast the knob glides home, per second, along x and y.</summary>
    public Vector2 returnSpeed { get; set; } = new(10f, 10f);

    /// <summary>The rectangle of the UI canvas in which touches are converted; templates name it by object reference.</summary>
    public UiRect? canvas { get; set; }

    /// <summary>The stick's anchored position at start-up: where it goes home to.</summary>
    [JsonIgnore]
    public Vector2 startPos { get; private set; }

    [JsonIgnore]
    public bool isDragging { get; private set; }

    /// <summary>Set while the knob glides home.</summary>
    [JsonIgnore]
    public bool returnHandle { get; private set; } = true;

    /// <summary>The finger that drives the stick; −1 when free.</summary>
    [JsonIgnore]
    public int fingerIndex { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Raised when an accepted touch starts, with the knob's direction.</summary>
    public static event Action<Vector2> OnJoystickStart
    {
        add => JoystickEvents.Require().Started += value;
        remove
        {
            if (JoystickEvents.Current is { } events)
            {
                events.Started -= value;
            }
        }
    }

    /// <summary>Raised every frame the driving finger moves the knob, with its direction and the signed angle.</summary>
    public static event Action<Vector2, float> OnJoystickMove
    {
        add => JoystickEvents.Require().Moved += value;
        remove
        {
            if (JoystickEvents.Current is { } events)
            {
                events.Moved -= value;
            }
        }
    }

    /// <summary>Raised when the driving finger lifts.</summary>
    public static event Action OnJoystickEnd
    {
        add => JoystickEvents.Require().Ended += value;
        remove
        {
            if (JoystickEvents.Current is { } events)
            {
                events.Ended -= value;
            }
        }
    }

    /// <summary>The knob's direction from the ring's centre as a unit vector; (0, 0) when it is exactly centred.</summary>
    [JsonIgnore]
    public Vector2 Coordinates
    {
        get
        {
            var knob = _handler?.Position ?? Vector2.Zero;
            return knob == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(knob);
        }
    }

    protected override void OnAwake()
    {
        _mTrans = GetComponent<UiRect>();
        startPos = _mTrans?.Position ?? Vector2.Zero;
        _background = Owner.FindChild(BackgroundName)?.GetComponent<UiRect>();
        _handler = Owner.FindChild(HandlerName)?.GetComponent<UiRect>();
    }

    protected override void OnEnabled()
    {
        var touches = Host.Touches;
        touches.FingerDown += OnTouchStart;
        touches.FingerHeld += OnTouchHeld;
        touches.FingerUp += OnTouchUp;
    }

    protected override void OnDisabled()
    {
        var touches = Host.Touches;
        touches.FingerDown -= OnTouchStart;
        touches.FingerHeld -= OnTouchHeld;
        touches.FingerUp -= OnTouchUp;
    }

    protected override void OnUpdate()
    {
        if (!returnHandle)
        {
            return;
        }

        if (_handler is null || !(_handler.Position.Length() > float.Epsilon))
        {
            returnHandle = false;
            return;
        }

        var step = Vector2.Min(returnSpeed * Host.Time.DeltaTime, Vector2.One);
        _handler.Position -= _handler.Position * step;
    }

    /// <summary>The signed angle of a direction: its turn from straight up, positive to the left.</summary>
    internal static float SignedAngle(Vector2 direction)
    {
        var angle = direction == Vector2.Zero
            ? 0f
            : MathF.Acos(Math.Clamp(Vector2.Dot(new Vector2(0f, 1f), direction) / direction.Length(), -1f, 1f)) * (180f / MathF.PI);
        return direction.X <= 0f ? angle : -angle;
    }

    private void OnTouchStart(FingerTouch touch)
    {
        if (touch.Position.X > percent * Host.Input.ScreenWidth || touch.FingerCount > 1)
        {
            return;
        }

        isDragging = true;
        returnHandle = false;
        if (TryConvert(touch.Position, out var point) && _mTrans is not null)
        {
            if (Vector2.Distance(point, _mTrans.Position) > radius)
            {
                _mTrans.Position = point;
            }
            else
            {
                GetJoystickOffset(touch.Position);
            }
        }

        JoystickEvents.Current?.RaiseStarted(Coordinates);
        if (fingerIndex == -1)
        {
            fingerIndex = touch.Finger;
        }
    }

    private void OnTouchHeld(FingerTouch touch)
    {
        if (touch.Finger != fingerIndex || (returnHandle && !isDragging))
        {
            return;
        }

        if (touch.Position.X <= percent * Host.Input.ScreenWidth || isDragging)
        {
            GetJoystickOffset(touch.Position);
            var direction = Coordinates;
            var angle = SignedAngle(direction);
            if (_background is not null)
            {
                _background.Owner.LocalAngle = angle;
            }

            JoystickEvents.Current?.RaiseMoved(direction, angle);
        }
    }

    private void OnTouchUp(FingerTouch touch)
    {
        if (touch.Finger != fingerIndex)
        {
            return;
        }

        isDragging = false;
        returnHandle = true;
        fingerIndex = -1;
        if (_mTrans is not null)
        {
            _mTrans.Position = startPos;
        }

        if (_background is not null)
        {
            _background.Owner.LocalAngle = 0f;
        }

        JoystickEvents.Current?.RaiseEnded();
    }

    /// <summary>A screen point as a point of the canvas from its bottom-left corner; false without a live canvas.</summary>
    private bool TryConvert(Vector2 screenPoint, out Vector2 point)
    {
        if (canvas is not { IsDestroyed: false } rect)
        {
            point = default;
            return false;
        }

        point = rect.ScreenToLocal(screenPoint) + (rect.Pivot * rect.ResolvedSize);
        return true;
    }

    /// <summary>Puts the knob at the touch, then back within <see cref="radius"/> of the centre; gives its anchored position.</summary>
    private Vector2 GetJoystickOffset(Vector2 screenPoint)
    {
        if (_handler is null)
        {
            return Vector2.Zero;
        }

        var knob = _handler.Position + _handler.ScreenToLocal(screenPoint);
        if (knob.Length() > radius)
        {
            knob = Vector2.Normalize(knob) * radius;
        }

        _handler.Position = knob;
        return knob;
    }
}
