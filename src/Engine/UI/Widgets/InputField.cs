/*
 * Edits one line of text by polling the keyboard each frame while the field is the event system's
 * selected object. Focus is not set directly: activating or deactivating changes the selection,
 * and OnSelect and OnDeselect then switch _focused. While focused, Update applies the frame's keys
 * to a scratch copy and assigns the result to Text, which enforces the length limit, refreshes the
 * label and raises OnValueChanged.
 */
using System.Text;

namespace KitchenSiege.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box. A click gives it the keyboard; typed keys (letters, digits, space, '-', '.', ',') are
/// added, Backspace removes, Enter or a click elsewhere ends the edit (<see cref="OnEndEdit"/>), Escape too.
/// <see cref="ContentType"/> limits what may be typed.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private bool _focused;
    private float _blink;
    /// <summary>
    /// Scratch buffer refilled from _text on each focused frame; it carries nothing from one frame
    /// to the next.
    /// </summary>
    private readonly StringBuilder _typed = new();

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label showing the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null counts as empty, and text over the limit is cut: with a limit of 5, "kitchen" becomes
    /// "kitch". ContentType is not applied here, as it filters typed keys only.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != _text;
        _text = value;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void Awake()
    {
        // Markup in the text is shown as written rather than interpreted.
        if (TextComponent != null) TextComponent.RichText = false;
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The selection must be given up here, or a disabled field would go on holding the
        // keyboard.
        if (_focused) EventSystem.Current.SetSelectedGameObject(null);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField() => EventSystem.Current.SetSelectedGameObject(GameObject);

    public void DeactivateInputField()
    {
        if (_focused) EventSystem.Current.SetSelectedGameObject(null);
    }

    public void OnSelect()
    {
        _focused = true;
        _blink = 0;
        Refresh();
    }

    public void OnDeselect()
    {
        // Keeps OnEndEdit to one call per edit. The flag is cleared before the event, so listeners
        // already see IsFocused as false.
        if (!_focused) return;
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (!_focused) return;
        // Unscaled time keeps the caret blinking while game time is paused.
        _blink += Time.UnscaledDeltaTime;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            // Leaves before other keys are read, so nothing typed in the closing frame is added.
            // Escape keeps the text, just as Enter does.
            return;
        }
        _typed.Clear();
        _typed.Append(_text);
        bool changed = false;
        if (Input.GetKeyDown(Key.Backspace) && _typed.Length > 0) { _typed.Length--; changed = true; }
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // Relies on the typeable keys lying between these two enum members. Keys pressed in the
        // same frame are added in enum order, and together raise at most one change event.
        for (var k = Key.Space; k <= Key.KeypadPeriod; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            char c = CharOf(k, shift);
            if (c == '\0' || !Accepts(_typed, c)) continue;
            if (CharacterLimit > 0 && _typed.Length >= CharacterLimit) continue;
            _typed.Append(c);
            changed = true;
        }
        if (changed) Text = _typed.ToString();
        else Refresh();
    }

    /// <summary>
    /// Judges a character against the text it would be appended to, including keys already taken
    /// this frame. For DecimalNumber, "-1.5" passes, but a second '.' or a later '-' is refused.
    /// </summary>
    private bool Accepts(StringBuilder current, char c)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c == '.') { for (int i = 0; i < current.Length; i++) if (current[i] == '.') return false; return true; }
                return false;
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    /// <summary>
    /// The arithmetic needs digits and letters to be consecutive in Key: C is two past A, giving
    /// 'c', or 'C' with shift. Shift affects letters only, and '\0' means the key types nothing.
    /// </summary>
    internal static char CharOf(Key k, bool shift)
    {
        if (k >= Key.Alpha0 && k <= Key.Alpha9) return (char)('0' + (k - Key.Alpha0));
        if (k >= Key.Keypad0 && k <= Key.Keypad9) return (char)('0' + (k - Key.Keypad0));
        if (k >= Key.A && k <= Key.Z) return (char)((shift ? 'A' : 'a') + (k - Key.A));
        return k switch
        {
            Key.Space => ' ',
            Key.Minus or Key.KeypadMinus => '-',
            Key.Period or Key.KeypadPeriod => '.',
            Key.Comma => ',',
            Key.KeypadPlus => '+',
            _ => '\0',
        };
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            // Toggles every half second: 0.3 s gives 0 (shown), 0.7 s gives 1 (hidden), 1.2 s
            // gives 2 (shown). The caret is added only to the label, never to _text.
            bool caret = _focused && ((int)(_blink * 2f) % 2 == 0);
            string shown = caret ? _text + "|" : _text;
            if (TextComponent.TextValue != shown) TextComponent.TextValue = shown;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !_focused;
    }
}
