using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>One element met by the layout pass, with what it inherits from above.</summary>
internal struct UiNode
{
    public RectTransform Rect;
    public float Alpha;
    public bool Clipped;
    public Rect Clip;
    /// <summary>A canvas group above lets the pointer through.</summary>
    public bool PointerBlocked;
}

internal sealed class CanvasState
{
    public readonly List<UiNode> Nodes = new();
    public readonly UiDrawList DrawList = new();
}

/// <summary>
/// The canvases of the running scene: lays their trees out (sizes, anchors, layout groups, fitters), builds
/// what they draw, and finds the topmost graphic under a screen point. The pointer dispatch and the backend
/// call it; game code rarely needs it directly.
/// </summary>
public sealed class UiModule : EngineModule
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _sortedValid;
    private int _sortedPresence;
    private readonly List<UiDrawList> _drawLists = new();
    private readonly UiMeshBuilder _builder = new();

    public static UiModule Current => EngineRuntime.Current.GetModule<UiModule>();

    /// <summary>Canvases that are enabled on active objects, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        // Kept in creation order, so a pooled canvas coming back takes its old place and the roots below come
        // out almost sorted already.
        int at = IndexOf(canvas);
        if (at < 0) _canvases.Insert(~at, canvas);
        _sortedValid = false;
        // A canvas is what makes the pointer matter: make sure someone dispatches it.
        Runtime.GetModule<EventSystem>();
    }

    internal void Unregister(Canvas canvas)
    {
        int at = IndexOf(canvas);
        if (at >= 0) _canvases.RemoveAt(at);
        _sortedValid = false;
    }

    /// <summary>Where the canvas is listed, or the complement of where it would go.</summary>
    private int IndexOf(Canvas canvas)
    {
        long order = canvas.CreationOrder;
        int lo = 0, hi = _canvases.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long o = _canvases[mid].CreationOrder;
            if (o == order) return mid;
            if (o < order) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    protected internal override void SceneUnloaded()
    {
        _canvases.Clear();
        _sorted.Clear();
        _sortedValid = false;
        _drawLists.Clear();
    }

    /// <summary>Root canvases, lowest sort order first; world-space ones before every screen-space one.</summary>
    internal List<Canvas> SortedRoots()
    {
        if (SortedStillHolds()) return _sorted;
        _sorted.Clear();
        _sortedValid = true;
        _sortedPresence = Canvas.PresenceStamp;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c.SortedSettings = c.SettingsStamp;
            c.SortedHierarchy = c.Transform.HierarchyStamp;
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int at = _sorted.Count;
            while (at > 0 && Before(c, _sorted[at - 1])) at--;
            _sorted.Insert(at, c);
        }
        return _sorted;
    }

    /// <summary>
    /// Whether the last sort still stands: no canvas came, went, changed its mode or order, or moved in the
    /// hierarchy (which decides which canvases are roots) since.
    /// </summary>
    private bool SortedStillHolds()
    {
        if (!_sortedValid || _sortedPresence != Canvas.PresenceStamp) return false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.SortedSettings != c.SettingsStamp || c.SortedHierarchy != c.Transform.HierarchyStamp) return false;
        }
        return true;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        bool aWorld = a.RenderMode == CanvasRenderMode.WorldSpace, bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return aWorld;
        if (aWorld) return a.CreationOrder < b.CreationOrder;
        return a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationOrder < b.CreationOrder;
    }

    // ---- layout ----

    /// <summary>Lay out every canvas: rectangles, positions, layout groups, and the inherited alpha and clip.</summary>
    public void UpdateLayout()
    {
        var roots = SortedRoots();
        for (int i = 0; i < roots.Count; i++) LayoutCanvas(roots[i]);
    }

    private void LayoutCanvas(Canvas canvas)
    {
        var state = canvas.State;
        state.Nodes.Clear();
        var rt = canvas.RectTransform;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) rt.LaidOutSize = canvas.CanvasSize;
        else rt.LayoutIn(Vector2.Zero, new Vector2(0.5f), hasParent: false);
        Visit(state.Nodes, rt, canvas.RootMatrix, 1f, false, default, false, true);
    }

    private static void Visit(List<UiNode> nodes, RectTransform rt, Matrix3x2 m, float alpha, bool clipped, Rect clip,
        bool blocked, bool interactable)
    {
        var group = rt.Group;
        if (group != null && group.IsActiveAndEnabled)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocked = false;
                interactable = true;
            }
            else alpha *= group.Alpha;
            blocked |= !group.BlocksRaycasts || !group.Interactable;
            interactable &= group.Interactable;
        }
        rt.ToCanvas = m;
        for (int i = 0; i < rt.Selectables.Count; i++) rt.Selectables[i].SetGroupsAllow(interactable);
        nodes.Add(new UiNode { Rect = rt, Alpha = alpha, Clipped = clipped, Clip = clip, PointerBlocked = blocked });

        var mask = rt.Mask;
        if (mask != null && mask.IsActiveAndEnabled)
        {
            var own = CanvasBounds(rt, m);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }

        var t = rt.Transform;
        int count = t.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var crt = RectTransform.Of(child.GameObject);
            var fitter = crt?.Fitter;
            if (fitter != null && fitter.IsActiveAndEnabled) fitter.Fit(crt!);
        }
        var layout = rt.LayoutGroup;
        if (layout != null && layout.IsActiveAndEnabled) layout.Arrange(rt.LaidOutSize);

        var pivot = rt.PivotForLayout;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var crt = RectTransform.Of(child.GameObject);
            if (crt == null) continue;
            crt.LayoutIn(rt.LaidOutSize, pivot, hasParent: true);
            Visit(nodes, crt, crt.LocalMatrix() * m, alpha, clipped, clip, blocked, interactable);
        }
    }

    private static Rect CanvasBounds(RectTransform rt, in Matrix3x2 m)
    {
        var p = rt.PivotForLayout;
        var s = rt.LaidOutSize;
        var min = -p * s;
        var max = min + s;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(min, m);
        c[1] = Vector2.Transform(new Vector2(min.X, max.Y), m);
        c[2] = Vector2.Transform(max, m);
        c[3] = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return RectTransform.Bounds(c);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Rect LocalRect(RectTransform rt)
    {
        var p = rt.PivotForLayout;
        var s = rt.LaidOutSize;
        return new Rect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
    }

    // ---- drawing ----

    /// <summary>
    /// Lay out and build the geometry of every canvas: world-space canvases first, then screen-space ones from
    /// the lowest sort order; inside a canvas, parents before children and children in sibling order.
    /// </summary>
    public IReadOnlyList<UiDrawList> BuildDrawLists()
    {
        UpdateLayout();
        _drawLists.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            var list = canvas.State.DrawList;
            list.Clear();
            list.Canvas = canvas;
            list.RenderMode = canvas.RenderMode;
            list.SortOrder = canvas.SortOrder;
            list.Size = canvas.RectTransform.LaidOutSize;
            list.WorldMatrix = canvas.RenderMode == CanvasRenderMode.WorldSpace ? canvas.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            var nodes = canvas.State.Nodes;
            for (int n = 0; n < nodes.Count; n++)
            {
                var node = nodes[n];
                if (node.Alpha <= 0f) continue;
                var rt = node.Rect;
                var graphics = rt.Graphics;
                if (graphics.Count == 0) continue;
                var rect = LocalRect(rt);
                for (int g = 0; g < graphics.Count; g++)
                {
                    var graphic = graphics[g];
                    if (!graphic.IsActiveAndEnabled) continue;
                    _builder.Begin(list, rt.ToCanvas, node.Alpha, node.Clipped, node.Clip);
                    try { graphic.PopulateInternal(_builder, rect); }
                    catch (Exception e) { Log.Exception(e, $"drawing {graphic.GetType().Name} on {graphic.Name}"); }
                }
            }
            _drawLists.Add(list);
        }
        return _drawLists;
    }

    // ---- pointer ----

    /// <summary>
    /// The topmost graphic that catches the pointer at <paramref name="screen"/> (pixels, y up) on a screen-space
    /// canvas, using the last layout pass. Objects scaled to nothing and subtrees of groups that let the pointer
    /// through are never hit.
    /// </summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsAlive) continue;
            var p = canvas.ScreenToCanvas(screen);
            var size = canvas.RectTransform.LaidOutSize;
            if (p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y) continue;
            var nodes = canvas.State.Nodes;
            for (int n = nodes.Count - 1; n >= 0; n--)
            {
                var node = nodes[n];
                if (node.PointerBlocked) continue;
                var rt = node.Rect;
                var graphics = rt.Graphics;
                if (graphics.Count == 0 || !rt.IsAlive) continue;
                if (node.Clipped && !node.Clip.Contains(p)) continue;
                var m = rt.ToCanvas;
                if (MathF.Abs(m.GetDeterminant()) < 1e-9f || !Matrix3x2.Invert(m, out var inv)) continue;
                var local = Vector2.Transform(p, inv);
                var rect = LocalRect(rt);
                for (int g = graphics.Count - 1; g >= 0; g--)
                {
                    var graphic = graphics[g];
                    if (graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.HitTest(local, rect)) return graphic;
                }
            }
        }
        return null;
    }

    /// <summary>Every graphic under the point, topmost first (for tools and tests).</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            var p = canvas.ScreenToCanvas(screen);
            var nodes = canvas.State.Nodes;
            for (int n = nodes.Count - 1; n >= 0; n--)
            {
                var node = nodes[n];
                if (node.PointerBlocked || (node.Clipped && !node.Clip.Contains(p))) continue;
                var rt = node.Rect;
                if (!Matrix3x2.Invert(rt.ToCanvas, out var inv) || MathF.Abs(rt.ToCanvas.GetDeterminant()) < 1e-9f) continue;
                var local = Vector2.Transform(p, inv);
                var rect = LocalRect(rt);
                for (int g = rt.Graphics.Count - 1; g >= 0; g--)
                {
                    var graphic = rt.Graphics[g];
                    if (graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.HitTest(local, rect)) results.Add(graphic);
                }
            }
        }
    }
}
