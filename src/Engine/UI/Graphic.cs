using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Something a canvas draws for its element: an image, a text label, particles. Drawn while enabled on an active
/// object; caught by the pointer only when <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    internal Color Tint { get; set; } = Color.White;

    protected Graphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    /// <summary>Tint and alpha; canvas groups above multiply the alpha further.</summary>
    public Color Color
    {
        get => _color;
        set => _color = new Color(Safe(value.R), Safe(value.G), Safe(value.B), Safe(value.A));
    }

    /// <summary>Just the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = new Color(_color.R, _color.G, _color.B, Safe(value));
    }

    /// <summary>Whether this graphic catches the pointer (and so stops it reaching what lies beneath).</summary>
    public bool RaycastTarget { get; set; }

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>The root canvas this graphic is drawn on.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Colour after the tint of the button or toggle it belongs to.</summary>
    protected Color DrawColor => _color * Tint;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(GameObject);
        RectTransform.Graphics.Add(this);
    }

    internal override void OnRemoved() => RectTransform.Graphics.Remove(this);

    /// <summary>Write the geometry in the element's own space; <paramref name="rect"/> is the element's rectangle.</summary>
    protected internal abstract void Populate(UiMeshBuilder builder, Rect rect);

    /// <summary>Whether a point of the element's space counts as a hit; the whole rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);

    internal void PopulateInternal(UiMeshBuilder builder, Rect rect) => Populate(builder, rect);

    private static float Safe(float v) => float.IsFinite(v) ? v : 0f;
}
