using System.Buffers;
using System.Globalization;
using System.Text;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

public enum InputContentType { Standard, IntegerNumber, Alphanumeric, Name }

/// <summary>
/// A one-line text entry. A click focuses it; typed characters go in at the end, Backspace
/// removes the last one (repeating while held); characters are whole text elements, so an emoji
/// counts, caps and erases as one, Enter or a click elsewhere ends the edit,
/// Escape ends it with the text it had before, Tab moves to the next field.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public InputField() => Lifts = false;

    private const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;
    private string _text = "";
    private string _textAtFocus = "";
    private float _backspaceHeld;
    private float _repeatClock;
    private float _caretClock;

    /// <summary>Shows the entered text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters (text elements) the field takes; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised with the text when editing ends (Enter, a click elsewhere, or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused { get; private set; }

    /// <summary>The entered text; setting it applies the limit and raises the change event.</summary>
    public string Value { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Whether the caret shows in this frame (it blinks while focused).</summary>
    public bool CaretVisible => IsFocused && (_caretClock % 1.0f) < 0.55f;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Edited and capped by whole characters as a reader sees them (an emoji, a letter with
        // its accent), never by halves of one.
        var filtered = new StringBuilder(value.Length);
        int count = 0;
        var elements = StringInfo.GetTextElementEnumerator(value);
        while (elements.MoveNext())
        {
            string element = elements.GetTextElement();
            if (!Accepts(element, count)) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            filtered.Append(element);
            count++;
        }
        var s = filtered.ToString();
        bool changed = s != _text;
        _text = s;
        UpdateDisplay();
        if (changed && notify) OnValueChanged.Raise(s);
    }

    private bool Accepts(string element, int position)
    {
        // A lone half of a surrogate pair is not a character at all.
        for (int i = 0; i < element.Length;)
        {
            if (Rune.DecodeFromUtf16(element.AsSpan(i), out _, out int used) != OperationStatus.Done) return false;
            i += used;
        }
        Rune.DecodeFromUtf16(element, out var first, out _);
        if (Rune.IsControl(first)) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => element.Length == 1 && (char.IsAsciiDigit(element[0]) || (element[0] == '-' && position == 0)),
            InputContentType.Alphanumeric => Rune.IsLetterOrDigit(first),
            InputContentType.Name => Rune.IsLetter(first) || first.Value is ' ' or '\'' or '-',
            _ => true,
        };
    }

    internal void UpdateDisplay()
    {
        if (TextComponent is not null) TextComponent.Value = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateDisplay();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        UiModule.For(Engine).Focus(this);
        IsFocused = true;
        _textAtFocus = _text;
        _caretClock = 0;
        _backspaceHeld = 0;
    }

    /// <summary>Ends editing and raises the end-edit event.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        UiModule.TryGet()?.Unfocus(this);
        OnEndEdit.Raise(_text);
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private static string WithoutLastCharacter(string text)
    {
        var info = new StringInfo(text);
        return info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    /// <summary>Applies this frame's keyboard input (called by the UI module while focused).</summary>
    internal void ProcessKeyboard(InputState input, float unscaledDt)
    {
        _caretClock += unscaledDt;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (input.HasTypedText)
        {
            var typed = input.TypedText.Replace("\r", "").Replace("\n", "");
            if (typed.Length > 0) { SetText(_text + typed, true); _caretClock = 0; }
        }
        if (input.GetKey(Key.Backspace))
        {
            bool fire = input.GetKeyDown(Key.Backspace);
            _backspaceHeld += unscaledDt;
            if (!fire && _backspaceHeld >= RepeatDelay)
            {
                _repeatClock += unscaledDt;
                if (_repeatClock >= RepeatInterval) { _repeatClock = 0; fire = true; }
            }
            if (fire && _text.Length > 0) { SetText(WithoutLastCharacter(_text), true); _caretClock = 0; }
        }
        else { _backspaceHeld = 0; _repeatClock = 0; }
        if (input.GetKeyDown(Key.Escape))
        {
            // Escape gives up the edit: the text goes back to what it was when editing began.
            UiModule.TryGet()?.MarkBackKeyUsed();
            SetText(_textAtFocus, true);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
        else if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            UiModule.TryGet()?.FocusNext(this, back);
        }
    }
}
