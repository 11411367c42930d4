using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>Nine reference points of a rectangle, used for text alignment and layout-group child alignment.</summary>
public enum UiAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI element, next to its <see cref="Transform"/>. The transform still gives the hierarchy,
/// the sibling (drawing) order, the local scale and the local rotation; this gives anchors, pivot, anchored
/// position and size in the canvas's units (y up). The anchored position and the transform's local position are
/// kept in step both ways, so moving the transform (a local-move tween) moves the element, and an element
/// anchored to a corner stays there when its parent changes size.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private Vector2 _anchorRef;
    private Vector2 _written;
    private Transform? _parentSeen;
    private RectTransform? _parentRect;
    private Transform? _syncParent;

    // Results of the last layout pass.
    internal Matrix3x2 ToCanvas { get; set; } = Matrix3x2.Identity;
    internal Vector2 LaidOutSize { get; set; }

    // UI parts on the same object, registered by the parts themselves.
    internal List<Graphic> Graphics { get; } = new(1);
    internal List<Selectable> Selectables { get; } = new(0);
    internal CanvasGroup? Group { get; set; }
    internal RectMask? Mask { get; set; }
    internal LayoutGroup? LayoutGroup { get; set; }
    internal ContentSizeFitter? Fitter { get; set; }
    internal LayoutElement? LayoutElement { get; set; }
    internal Canvas? OwnCanvas { get; set; }

    internal override void OnAttached()
    {
        GameObject.Rect ??= this;
        var lp = Transform.LocalPosition;
        _written = new Vector2(lp.X, lp.Y);
        _anchored = _written;
        _syncParent = Transform.Parent;
    }

    /// <summary>The rectangle of <paramref name="go"/>, if it has one.</summary>
    public static RectTransform? Of(GameObject go) => go.Rect;

    internal override void OnRemoved()
    {
        var go = GameObject;
        if (go.Rect != this) return;
        go.Rect = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt && rt != this && rt.IsAlive) { go.Rect = rt; return; }
    }

    /// <summary>The rectangle of <paramref name="go"/>, added when missing.</summary>
    public static RectTransform Ensure(GameObject go) => Of(go) ?? go.AddComponent<RectTransform>();

    // ---- properties ----

    public Vector2 AnchorMin { get => _anchorMin; set => SetAnchorsPivot(value, _anchorMax, _pivot); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetAnchorsPivot(_anchorMin, value, _pivot); }
    public Vector2 Pivot { get => _pivot; set => SetAnchorsPivot(_anchorMin, _anchorMax, value); }

    /// <summary>Where the pivot sits relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set
        {
            Sync();
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _anchored = value;
            WriteLocal();
        }
    }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) _sizeDelta = value; }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            AnchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsScreenCanvasRoot(out var canvas)) return canvas.CanvasSize;
            var p = ParentRect;
            Vector2 parentSize = p?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            var p = IsScreenCanvasRoot(out _) ? new Vector2(0.5f) : _pivot;
            return new Rect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The root canvas this element is drawn on, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rt = Of(t.GameObject);
                if (rt?.OwnCanvas != null && rt.OwnCanvas.IsAlive) found = rt.OwnCanvas;
            }
            return found;
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (!ReferenceEquals(parent, _parentSeen) || (_parentRect != null && !_parentRect.IsAlive))
            {
                _parentSeen = parent;
                _parentRect = parent == null ? null : Of(parent.GameObject);
            }
            return _parentRect;
        }
    }

    // ---- editing helpers ----

    /// <summary>Set anchors and pivot together, keeping the anchored position.</summary>
    public RectTransform SetAnchorsPivot(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchorRef = ComputeAnchorRef();
        WriteLocal();
        return this;
    }

    /// <summary>Anchor both anchors and the pivot at one of the nine points, then place and size the element.</summary>
    public RectTransform Place(UiAnchor anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var p = AnchorPoint(anchor);
        SetAnchorsPivot(p, p, p);
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fill the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        SetAnchorsPivot(Vector2.Zero, Vector2.One, new Vector2(0.5f));
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>The fraction (0..1 on each axis) of a rectangle that each of the nine points stands for.</summary>
    public static Vector2 AnchorPoint(UiAnchor anchor)
    {
        int i = (int)anchor;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }

    // ---- spaces ----

    /// <summary>From this element's space into canvas units (of its root canvas), composed now.</summary>
    public Matrix3x2 LocalToCanvasMatrix
    {
        get
        {
            if (IsRootCanvasElement(out var canvas)) return canvas.RootMatrix;
            var p = ParentRect;
            var local = LocalMatrix();
            return p == null ? local : local * p.LocalToCanvasMatrix;
        }
    }

    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, LocalToCanvasMatrix);

    /// <summary>False when the element is flattened to nothing (a zero scale).</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvasMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>Screen pixels (y up) to this element's space, through its screen-space canvas.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        if (canvas == null || canvas.RenderMode != CanvasRenderMode.ScreenSpace) { local = default; return false; }
        return CanvasToLocal(canvas.ScreenToCanvas(screen), out local);
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var canvas = Canvas;
        var c = LocalToCanvas(local);
        return canvas == null ? c : canvas.CanvasToScreen(c);
    }

    public bool ContainsScreenPoint(Vector2 screen)
        => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Corners in canvas units: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToCanvasMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Bounds of the element in canvas units.</summary>
    public Rect GetWorldRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        return Bounds(c);
    }

    /// <summary>Bounds of the element in screen pixels (y up).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var canvas = Canvas;
        if (canvas != null) for (int i = 0; i < 4; i++) c[i] = canvas.CanvasToScreen(c[i]);
        return Bounds(c);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- internals ----

    /// <summary>Local transform of this element in its parent's space: scale, rotation, then position.</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var t = Transform;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var lp = t.LocalPosition;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, lp.X, lp.Y);
    }

    internal bool IsScreenCanvasRoot(out Canvas canvas)
    {
        canvas = OwnCanvas!;
        return OwnCanvas != null && OwnCanvas.IsAlive && OwnCanvas.RenderMode == CanvasRenderMode.ScreenSpace && OwnCanvas.IsRootCanvas;
    }

    internal bool IsRootCanvasElement(out Canvas canvas)
    {
        canvas = OwnCanvas!;
        return OwnCanvas != null && OwnCanvas.IsAlive && OwnCanvas.IsRootCanvas;
    }

    private Vector2 ComputeAnchorRef()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        return AnchorRefIn(p.Size, p.IsScreenCanvasRoot(out _) ? new Vector2(0.5f) : p._pivot);
    }

    private Vector2 AnchorRefIn(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentSize * (a - parentPivot);
    }

    /// <summary>
    /// Pick up a move made through the transform, then follow a change of the parent's rectangle. A move that
    /// comes with a new parent (re-parenting that keeps the world position) is read against the new parent; a
    /// new parent alone keeps the anchored position.
    /// </summary>
    internal void Sync()
    {
        var parent = Transform.Parent;
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local != _written)
        {
            if (!ReferenceEquals(parent, _syncParent)) _anchorRef = ComputeAnchorRef();
            _anchored = local - _anchorRef;
            _written = local;
        }
        _syncParent = parent;
        var reference = ComputeAnchorRef();
        if (reference != _anchorRef)
        {
            _anchorRef = reference;
            WriteLocal();
        }
    }

    /// <summary>The layout pass's cheaper <see cref="Sync"/>: the parent's size and pivot are already known.</summary>
    internal void LayoutIn(Vector2 parentSize, Vector2 parentPivot, bool hasParent)
    {
        var parent = Transform.Parent;
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        var reference = hasParent ? AnchorRefIn(parentSize, parentPivot) : Vector2.Zero;
        if (local != _written)
        {
            if (!ReferenceEquals(parent, _syncParent)) _anchorRef = reference;
            _anchored = local - _anchorRef;
            _written = local;
        }
        _syncParent = parent;
        if (reference != _anchorRef)
        {
            _anchorRef = reference;
            WriteLocal();
        }
        LaidOutSize = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private void WriteLocal()
    {
        var xy = _anchored + _anchorRef;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(xy.X, xy.Y, lp.Z);
        _written = xy;
    }

    internal Vector2 PivotForLayout => IsScreenCanvasRoot(out _) ? new Vector2(0.5f) : _pivot;
}
