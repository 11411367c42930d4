namespace KitchenSiege.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints of a control's graphic in each state (multiplied with the graphic's own colour).</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.8f, 0.78f, 0.76f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.55f),
    };
}

/// <summary>
/// Base of the controls (button, toggle, slider, drop-down, input field): an interactable flag that canvas
/// groups above can overrule, and a colour tint of the target graphic for the pressed, hovered and disabled
/// states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _groupsAllow = true;
    private bool _pressed, _hovered;
    private Graphic? _target;
    private bool _targetSet;

    public RectTransform RectTransform { get; private set; } = null!;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; ApplyTint(); } }
    }

    /// <summary>The graphic tinted by the state; the first graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet)
            {
                for (int i = 0; i < RectTransform.Graphics.Count; i++)
                    if (RectTransform.Graphics[i] is Image or Text) { _target = RectTransform.Graphics[i]; break; }
            }
            return _target;
        }
        set
        {
            if (_target != null) _target.Tint = Color.White;
            _target = value;
            _targetSet = true;
            ApplyTint();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public bool TintTransition { get; set; } = true;

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself, enabled, and allowed by every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rt = RectTransform.Of(t.GameObject);
            var g = rt?.Group;
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressed) return SelectionState.Pressed;
            return _hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(GameObject);
        RectTransform.Selectables.Add(this);
    }

    internal override void OnRemoved() => RectTransform.Selectables.Remove(this);

    internal void SetGroupsAllow(bool allow)
    {
        if (_groupsAllow == allow) return;
        _groupsAllow = allow;
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        var t = TargetGraphic;
        if (t != null) t.Tint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _hovered = false; ApplyTint(); }

    protected void ApplyTint()
    {
        if (RectTransform == null) return;
        var t = TargetGraphic;
        if (t == null) return;
        if (!TintTransition) { t.Tint = Color.White; return; }
        var c = Colors;
        t.Tint = CurrentState switch
        {
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
    }
}

/// <summary>A push button: its click listeners run on a click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Click it from code, as a tap would.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; a click flips it. Its change event fires only when the state really changes.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected override void Awake() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }
}
