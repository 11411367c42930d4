using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// The on-screen stick. Its object is the touch area (usually the free lower part of the screen, drawn beneath
/// the other widgets so they win the pointer); a press there brings the stick up under the finger and dragging
/// tilts it. The arrow keys feed the same direction while the stick is not held. Read <see cref="Direction"/>
/// every frame: x right, y up, length at most 1.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler
{
    private Vector2 _stick;
    private bool _pressed;
    private Vector2 _restPosition;
    private bool _restKnown;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>The stick's base ring; shown while held when <see cref="HideWhenIdle"/> is set.</summary>
    public RectTransform? Background { get; set; }
    /// <summary>The knob, a child of <see cref="Background"/>.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the knob travels, as a share of the base's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Deflections below this share of the full range read as zero.</summary>
    public float DeadZone { get; set; }
    /// <summary>The base jumps to where the press lands; otherwise it stays where the template put it.</summary>
    public bool Floating { get; set; } = true;
    public bool HideWhenIdle { get; set; } = true;
    /// <summary>Arrow keys steer while the stick is not held.</summary>
    public bool KeyboardInput { get; set; } = true;

    public bool IsPressed => _pressed;

    // The keys are read when asked, so a reader updated before the stick sees this frame's keys too.
    public Vector2 Direction => _pressed ? _stick : KeyboardInput && IsActiveAndEnabled ? Input.ArrowKeysDirection : Vector2.Zero;
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    internal override void OnAttached() => RectTransform = RectTransform.Ensure(GameObject);

    protected override void Start()
    {
        ShowStick(!HideWhenIdle);
        if (Background != null && !_restKnown) { _restPosition = Background.AnchoredPosition; _restKnown = true; }
    }

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        if (Background != null && !_restKnown) { _restPosition = Background.AnchoredPosition; _restKnown = true; }
        if (Floating && Background != null && RectTransform.ScreenToLocal(eventData.Position, out var local))
        {
            var r = RectTransform.Rect;
            Background.SetAnchorsPivot(Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
            Background.AnchoredPosition = local - new Vector2(r.X, r.Y);
        }
        ShowStick(true);
        Follow(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_pressed) Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    private void Release()
    {
        _pressed = false;
        _stick = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (HideWhenIdle) ShowStick(false);
        if (!Floating && Background != null && _restKnown) Background.AnchoredPosition = _restPosition;
    }

    private void ShowStick(bool show)
    {
        if (Background != null && Background.GameObject != GameObject) Background.GameObject.SetActive(show);
    }

    private void Follow(Vector2 screen)
    {
        Vector2 center;
        float radius;
        if (Background != null)
        {
            center = Background.LocalToScreen(Background.Rect.Center);
            var canvas = RectTransform.Canvas;
            float scale = canvas?.ScaleFactor ?? 1f;
            var s = Background.LocalToCanvasMatrix;
            float unit = new Vector2(s.M11, s.M12).Length();
            radius = Background.Rect.Width / 2f * unit * scale * HandleRange;
        }
        else
        {
            center = RectTransform.LocalToScreen(RectTransform.Rect.Center);
            radius = 100f;
        }
        if (radius <= 0) return;
        var d = (screen - center) / radius;
        float len = d.Length();
        if (len > 1f) d /= len;
        if (len < DeadZone) d = Vector2.Zero;
        _stick = d;
        if (Handle != null && Background != null)
            Handle.AnchoredPosition = d * (Background.Rect.Width / 2f * HandleRange);
    }
}
