using System.Text;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A one-line text field. A press on it takes the focus; while focused it takes typed characters and
/// the editing keys (Backspace, Delete, Left, Right, Home, End) and shows a blinking caret. Enter ends
/// the edit, Escape ends it with the text from before the edit, and losing the focus ends it too;
/// each end raises <see cref="EditEnded"/> with the final text.
/// </summary>
/// <remarks>
/// The field shows its text through a UiText (the one on its object, else the first below it): the
/// text itself, or the placeholder tinted by <see cref="PlaceholderTint"/> while empty and not focused.
/// </remarks>
public sealed class UiTextInput : UiControl, IFocusTarget
{
    private const double BlinkSeconds = 0.5;
    private string _text = string.Empty;
    private string _placeholder = string.Empty;
    private int _characterLimit;
    private string _textBeforeEdit = string.Empty;
    private double _blinkStart;
    private UiText? _textView;

    /// <summary>Setting it cuts it to the character limit and raises <see cref="TextChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? string.Empty;
            ShowText();
        }
    }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = value >= 0
                ? value
                : throw new ArgumentOutOfRangeException(nameof(CharacterLimit), value, "The character limit must be 0 (none) or more.");
            SetText(_text, notify: true);
        }
    }

    public Color PlaceholderTint { get; set; } = new(1f, 1f, 1f, 0.5f);

    /// <summary>The text that shows the field; found on enabling when not set.</summary>
    [JsonIgnore]
    public UiText? TextView
    {
        get => _textView;
        set
        {
            if (_textView == value)
            {
                return;
            }

            if (_textView is not null)
            {
                _textView.Editor = null;
                _textView.Tint = Color.White;
            }

            _textView = value;
            if (value is not null)
            {
                value.Editor = this;
            }

            ShowText();
        }
    }

    [JsonIgnore]
    public bool IsFocused { get; private set; }

    /// <summary>Where the caret stands, as an index into <see cref="Text"/>.</summary>
    [JsonIgnore]
    public int CaretIndex { get; private set; }

    /// <summary>Raised when an edit ends, with the final text.</summary>
    [JsonIgnore]
    public UiEvent<string> EditEnded { get; } = new();

    [JsonIgnore]
    public UiEvent<string> TextChanged { get; } = new();

    bool IFocusTarget.CanFocus => IsInteractable;

    bool IFocusTarget.FocusOnPress => true;

    /// <summary>The caret shows in the first half of each second of focus, counted from the last edit.</summary>
    internal bool CaretVisible => IsFocused && (Host.Time.UnscaledTime - _blinkStart) % (2 * BlinkSeconds) < BlinkSeconds;

    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    /// <summary>Takes the focus, as a press on the field does.</summary>
    public void Focus() => Host.Events.SetFocus(this);

    /// <summary>Ends the edit; with <paramref name="restore"/> the text goes back to what it was before the edit.</summary>
    public void EndEdit(bool restore = false)
    {
        if (!IsFocused)
        {
            return;
        }

        if (restore)
        {
            SetText(_textBeforeEdit, notify: true);
        }

        Host.Events.ClearFocus();
    }

    void IFocusTarget.OnFocusGained()
    {
        IsFocused = true;
        _textBeforeEdit = _text;
        CaretIndex = _text.Length;
        RestartBlink();
        ShowText();
    }

    void IFocusTarget.OnFocusLost()
    {
        IsFocused = false;
        ShowText();
        EditEnded.Invoke(_text);
    }

    void IFocusTarget.OnFocusedInput(InputState input)
    {
        foreach (var codePoint in input.TypedCharacters)
        {
            if (Rune.TryCreate(codePoint, out var rune) && !Rune.IsControl(rune))
            {
                Insert(rune);
            }
        }

        if (input.WasPressed(Key.Backspace) && CaretIndex > 0)
        {
            var from = TextRunes.Previous(_text, CaretIndex);
            Edit(_text.Remove(from, CaretIndex - from), from);
        }

        if (input.WasPressed(Key.Delete) && CaretIndex < _text.Length)
        {
            Edit(_text.Remove(CaretIndex, TextRunes.Next(_text, CaretIndex) - CaretIndex), CaretIndex);
        }

        MoveCaret(input);
        if (input.WasPressed(Key.Escape))
        {
            EndEdit(restore: true);
        }
        else if (input.WasPressed(Key.Enter))
        {
            EndEdit();
        }
    }

    private protected override void ReleaseOnDestroy()
    {
        EditEnded.RemoveAllListeners();
        TextChanged.RemoveAllListeners();
    }

    protected internal override void OnEnabled()
    {
        TextView ??= GetComponent<UiText>() ?? Owner.GetComponentInChildren<UiText>(includeInactive: true);
        ShowText();
    }

    private void Insert(Rune rune)
    {
        if (_characterLimit > 0 && TextRunes.Count(_text) >= _characterLimit)
        {
            return;
        }

        var piece = rune.ToString();
        Edit(_text.Insert(CaretIndex, piece), CaretIndex + piece.Length);
    }

    private void MoveCaret(InputState input)
    {
        var caret = CaretIndex;
        if (input.WasPressed(Key.Left))
        {
            caret = TextRunes.Previous(_text, caret);
        }

        if (input.WasPressed(Key.Right))
        {
            caret = TextRunes.Next(_text, caret);
        }

        if (input.WasPressed(Key.Home))
        {
            caret = 0;
        }

        if (input.WasPressed(Key.End))
        {
            caret = _text.Length;
        }

        if (caret != CaretIndex)
        {
            CaretIndex = caret;
            RestartBlink();
        }
    }

    private void Edit(string text, int caret)
    {
        SetText(text, notify: true);
        CaretIndex = Math.Clamp(caret, 0, _text.Length);
        RestartBlink();
    }

    private void SetText(string? text, bool notify)
    {
        text = TextRunes.Truncate(text ?? string.Empty, _characterLimit);
        if (text == _text)
        {
            return;
        }

        _text = text;
        CaretIndex = Math.Min(CaretIndex, _text.Length);
        ShowText();
        if (notify)
        {
            TextChanged.Invoke(text);
        }
    }

    private void RestartBlink()
    {
        if (Owner is not null)
        {
            _blinkStart = Host.Time.UnscaledTime;
        }
    }

    private void ShowText()
    {
        if (_textView is null)
        {
            return;
        }

        var showPlaceholder = _text.Length == 0 && !IsFocused;
        _textView.Text = showPlaceholder ? _placeholder : _text;
        _textView.Tint = showPlaceholder ? PlaceholderTint : Color.White;
    }
}
