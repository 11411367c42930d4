/*
 * Keeps a number inside a range and shows it by moving the anchors of a fill and a handle. Writes
 * to the value, the bounds or the normalized share end in the private Set, which clamps, stores,
 * refreshes the visuals and then raises the change event if asked. Pointer input takes the same
 * path: a screen point becomes a share of the bar, then a value.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 by default). Values are
/// clamped; NaN counts as the minimum. The fill's anchors follow the value, and the handle sits at its end. While
/// interactable, a press or a drag on it sets the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private RectTransform? _fill, _handle;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        // Moving a bound re-clamps the current value and may raise the event; a non-finite bound
        // is ignored. From the defaults, MinValue = 5 gives the range 1 to 5 and value 1, then
        // MaxValue = 10 lifts the value to 5.
        set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Swapped bounds still work: min 10,
        // max 0, value 2.5 gives -7.5 / -10 = 0.75.
        get => _max == _min ? 0f : Mathf.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Mathf.Clamp01(value));
    }

    /// <summary>Stretched from the start of the bar to the value.</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes midpoints to the even number, so 2.5 becomes 2.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, because a moved bound alters its share of the range.
        // Listeners run afterwards and see the new state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void Awake() => UpdateVisuals();

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (_fill != null)
        {
            var min = _fill.AnchorMin;
            var max = _fill.AnchorMax;
            // Reversed fills grow from the far end: at n = 0.25 the anchors span 0.75 to 1.
            if (Reversed) { Set(ref min, axis, 1f - n); Set(ref max, axis, 1f); }
            else { Set(ref min, axis, 0f); Set(ref max, axis, n); }
            _fill.SetAnchorsPivot(min, max, _fill.Pivot);
        }
        if (_handle != null)
        {
            float at = Reversed ? 1f - n : n;
            var min = _handle.AnchorMin;
            var max = _handle.AnchorMax;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handle.SetAnchorsPivot(min, max, _handle.Pivot);
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Anchors are shares of the parent's rectangle, so the pointer is measured in that same
        // rectangle.
        var area = _fill?.ParentRect ?? _handle?.ParentRect ?? RectTransform;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        // Subtracting the rectangle's origin matters because it can be negative: X -100, width 200
        // and local 50 give 0.75.
        float t = Horizontal
            ? (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width)
            : (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
