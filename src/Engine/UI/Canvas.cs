using System.Numerics;

namespace KitchenSiege.Engine;

public enum CanvasRenderMode
{
    /// <summary>Over the whole game image, letterboxed to the canvas's size; sorted by <see cref="Canvas.SortOrder"/>.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the 3-D world (bars and labels over objects); its transform places it, one canvas unit being one local unit.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen-space canvases are drawn over the world, lowest sort order first, and each
/// element in hierarchy order (parent before children, children in sibling order). A canvas nested in another
/// is drawn as part of its root.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _mode = CanvasRenderMode.ScreenSpace;
    internal UiModule? Module { get; private set; }
    internal CanvasState State { get; } = new();

    private int _sortOrder;

    public CanvasRenderMode RenderMode
    {
        get => _mode;
        set { if (_mode != value) { _mode = value; SettingsStamp++; } }
    }

    /// <summary>Higher sorts in front. Equal orders keep creation order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; SettingsStamp++; } }
    }

    /// <summary>Changes with anything that moves this canvas among the sorted roots.</summary>
    internal int SettingsStamp { get; private set; }
    // What the module's last sort saw of this canvas.
    internal int SortedSettings { get; set; }
    internal int SortedHierarchy { get; set; }

    private static int _presence;

    /// <summary>Changes whenever a canvas is added to or removed from any object (which can make another stop being a root).</summary>
    internal static int PresenceStamp => Volatile.Read(ref _presence);

    public RectTransform RectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(GameObject);
        RectTransform.OwnCanvas = this;
        Interlocked.Increment(ref _presence);
    }

    internal override void OnRemoved()
    {
        if (RectTransform.OwnCanvas == this) RectTransform.OwnCanvas = null;
        Interlocked.Increment(ref _presence);
    }

    internal override void OnLiveChanged(bool live)
    {
        Module ??= EngineRuntime.Current.GetModule<UiModule>();
        if (live) Module.Register(this);
        else Module.Unregister(this);
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = RectTransform.Of(t.GameObject);
                if (rt?.OwnCanvas != null && rt.OwnCanvas.IsAlive) return false;
            }
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = RectTransform.Of(t.GameObject);
                if (rt?.OwnCanvas != null && rt.OwnCanvas.IsAlive) root = rt.OwnCanvas;
            }
            return root;
        }
    }

    public CanvasScaler? Scaler
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            return s != null && s.Enabled ? s : null;
        }
    }

    /// <summary>Width and height of a screen-space canvas in its units: the scaler's, else the screen's pixels.
    /// A world-space canvas is as big as its rectangle.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (_mode == CanvasRenderMode.WorldSpace)
            {
                var rt = RectTransform;
                return (rt.ParentRect?.Size ?? Vector2.Zero) * (rt.AnchorMax - rt.AnchorMin) + rt.SizeDelta;
            }
            var scaler = Scaler;
            int w = Math.Max(Screen.Width, 1), h = Math.Max(Screen.Height, 1);
            return scaler?.CanvasSizeFor(w, h) ?? new Vector2(w, h);
        }
    }

    /// <summary>Screen pixels per canvas unit: the canvas is fitted whole into the screen, centred.</summary>
    public float ScaleFactor
    {
        get
        {
            var size = CanvasSize;
            if (size.X <= 0 || size.Y <= 0) return 1f;
            return MathF.Min(Screen.Width / size.X, Screen.Height / size.Y);
        }
    }

    /// <summary>Where the canvas sits on the screen, in pixels (y up); the rest of the screen is letterbox bars.</summary>
    public Rect ScreenRect
    {
        get
        {
            var size = CanvasSize;
            float s = ScaleFactor;
            float w = size.X * s, h = size.Y * s;
            return new Rect((Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var r = ScreenRect;
        float s = ScaleFactor;
        return s <= 0 ? Vector2.Zero : new Vector2((screen.X - r.X) / s, (screen.Y - r.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var r = ScreenRect;
        float s = ScaleFactor;
        return new Vector2(r.X + canvasPoint.X * s, r.Y + canvasPoint.Y * s);
    }

    /// <summary>From the root element's space to canvas units: screen-space canvases put the origin in the
    /// middle (their pivot) and ignore their own transform; world-space ones keep their local units.</summary>
    internal Matrix3x2 RootMatrix
    {
        get
        {
            if (_mode == CanvasRenderMode.WorldSpace) return Matrix3x2.Identity;
            var size = CanvasSize;
            return Matrix3x2.CreateTranslation(size.X / 2f, size.Y / 2f);
        }
    }
}

/// <summary>
/// Gives a screen-space canvas a fixed size in its own units, whatever the screen: the reference resolution.
/// With <see cref="ExpandOnTallScreens"/> a screen taller than the reference's shape makes the canvas taller in
/// proportion, its width staying the reference width. The canvas is then fitted into the screen, letterboxed.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    private Vector2 _reference = DefaultReference;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X <= 0 || value.Y <= 0) return;
            _reference = value;
        }
    }

    public bool ExpandOnTallScreens { get; set; } = true;

    public Vector2 CanvasSizeFor(int screenWidth, int screenHeight)
    {
        if (!ExpandOnTallScreens || screenWidth <= 0) return _reference;
        float tall = _reference.X * screenHeight / screenWidth;
        return new Vector2(_reference.X, MathF.Max(_reference.Y, tall));
    }
}

/// <summary>
/// Alpha and pointer rules for a whole subtree: alpha multiplies down the tree; a group that does not block the
/// pointer, or is not interactable, lets the pointer through everything under it, and its selectables go
/// non-interactable. <see cref="IgnoreParentGroups"/> starts a fresh chain.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    public RectTransform RectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(GameObject);
        RectTransform.Group = this;
    }

    internal override void OnRemoved()
    {
        if (RectTransform.Group == this) RectTransform.Group = null;
    }
}
