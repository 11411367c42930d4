using System.Numerics;

namespace KitchenSiege.Engine;

public enum ScrollMovement
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content never leaves the viewport's edges.</summary>
    Clamped,
    /// <summary>The content can be pulled past the edges and springs back.</summary>
    Elastic,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (horizontally by default),
/// with inertia after the release. A drag begun on a child (a card) scrolls the view, unless the view is
/// disabled: a disabled scroll view takes no drag at all, so the child keeps its press. Runs on real time, so it
/// keeps moving while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _dragging;
    private Vector2 _velocity;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>What moves.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window onto the content; the scroll view's own rectangle unless set.</summary>
    public RectTransform Viewport { get => _viewport ?? RectTransform; set => _viewport = value; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;
    /// <summary>Seconds for an elastic overshoot to settle most of the way back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    internal override void OnAttached() => RectTransform = RectTransform.Ensure(GameObject);

    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>0 with the content's start at the viewport's start, 1 with its end at the viewport's end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.X, view.XMax, content.X, content.XMax), Normalized(view.Y, view.YMax, content.Y, content.YMax));
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            var shift = Vector2.Zero;
            if (Horizontal) shift.X = Placement(view.X, view.XMax, content.X, content.XMax, value.X);
            if (Vertical) shift.Y = Placement(view.Y, view.YMax, content.Y, content.YMax, value.Y);
            MoveContent(Content.AnchoredPosition + shift);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    private static float Normalized(float v0, float v1, float c0, float c1)
    {
        float room = (c1 - c0) - (v1 - v0);
        return room <= 0 ? 0f : Mathf.Clamp01((v0 - c0) / room);
    }

    private static float Placement(float v0, float v1, float c0, float c1, float t)
    {
        float room = (c1 - c0) - (v1 - v0);
        if (room <= 0) return 0;
        float targetMin = v0 - Mathf.Clamp01(t) * room;
        return targetMin - c0;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !Viewport.ScreenToLocal(eventData.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _prevPosition = _contentStart;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null || !Viewport.ScreenToLocal(eventData.Position, out var now)) return;
        var delta = now - _pointerStart;
        var target = _contentStart + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        var shifted = target - Content.AnchoredPosition;
        var offset = Overshoot(shifted);
        if (MovementType == ScrollMovement.Clamped) target -= offset;
        else if (MovementType == ScrollMovement.Elastic)
        {
            // Pulling past an edge moves the content less and less.
            var size = Viewport.Rect;
            if (offset.X != 0) target.X -= offset.X - Rubber(offset.X, size.Width);
            if (offset.Y != 0) target.Y -= offset.Y - Rubber(offset.Y, size.Height);
        }
        MoveContent(target);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var d = eventData.ScrollDelta * ScrollSensitivity;
        var step = Vertical && !Horizontal ? new Vector2(0, -d.Y) : new Vector2(Horizontal ? d.Y + d.X : 0, Vertical ? -d.Y : 0);
        var target = Content.AnchoredPosition + step;
        if (MovementType != ScrollMovement.Unrestricted) target -= Overshoot(target - Content.AnchoredPosition);
        MoveContent(target);
    }

    private static float Rubber(float overStretch, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretch);

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var pos = Content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia) _velocity = Vector2.Lerp(_velocity, (pos - _prevPosition) / dt, MathF.Min(dt * 10f, 1f));
            _prevPosition = pos;
            return;
        }
        var offset = Overshoot(Vector2.Zero);
        var next = pos;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float v = axis == 0 ? _velocity.X : _velocity.Y;
            float p = axis == 0 ? next.X : next.Y;
            if (MovementType == ScrollMovement.Elastic && off != 0)
            {
                // Spring back towards the edge, critically damped.
                float target = p - off;
                p = SmoothDamp(p, target, ref v, Elasticity, dt);
                if (MathF.Abs(p - target) < 0.5f) { p = target; v = 0; }
            }
            else if (Inertia)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0;
                p += v * dt;
            }
            else v = 0;
            if (axis == 0) { next.X = p; _velocity.X = v; } else { next.Y = p; _velocity.Y = v; }
        }
        if (MovementType == ScrollMovement.Clamped)
        {
            var over = Overshoot(next - pos);
            if (over.X != 0) _velocity.X = 0;
            if (over.Y != 0) _velocity.Y = 0;
            next -= over;
        }
        if (next != pos) MoveContent(next);
        _prevPosition = next;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
        => Mathf.SmoothDamp(current, target, ref velocity, smoothTime, dt);

    private void MoveContent(Vector2 anchored)
    {
        if (Content == null) return;
        if (!Horizontal) anchored.X = Content.AnchoredPosition.X;
        if (!Vertical) anchored.Y = Content.AnchoredPosition.Y;
        if (anchored == Content.AnchoredPosition) return;
        Content.AnchoredPosition = anchored;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content, moved by <paramref name="shift"/>, would lie past the viewport's edges.</summary>
    private Vector2 Overshoot(Vector2 shift)
    {
        if (!Bounds(out var view, out var content)) return Vector2.Zero;
        content.X += shift.X;
        content.Y += shift.Y;
        return new Vector2(Horizontal ? Over(view.X, view.XMax, content.X, content.XMax) : 0,
            Vertical ? OverTop(view.Y, view.YMax, content.Y, content.YMax) : 0);
    }

    // Content narrower than the view rests at its start (left); wider content must cover the view.
    private static float Over(float v0, float v1, float c0, float c1)
    {
        if (c1 - c0 <= v1 - v0) return c0 - v0;
        if (c0 > v0) return c0 - v0;
        if (c1 < v1) return c1 - v1;
        return 0;
    }

    // Vertically the resting place of short content is the top.
    private static float OverTop(float v0, float v1, float c0, float c1)
    {
        if (c1 - c0 <= v1 - v0) return c1 - v1;
        if (c0 > v0) return c0 - v0;
        if (c1 < v1) return c1 - v1;
        return 0;
    }

    /// <summary>Viewport and content rectangles, both in the viewport's space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content == null) return false;
        var vp = Viewport;
        view = vp.Rect;
        var toCanvas = Content.LocalToCanvasMatrix;
        if (!Matrix3x2.Invert(vp.LocalToCanvasMatrix, out var fromCanvas)) return false;
        var m = toCanvas * fromCanvas;
        var r = Content.Rect;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        content = RectTransform.Bounds(c);
        return true;
    }
}
