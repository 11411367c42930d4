using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectPadding
{
    public float Left, Right, Top, Bottom;
    public RectPadding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public static RectPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Arranges the active children of its element in a row or a column, in sibling order, every layout pass.
/// Children keep their own size unless the group controls it; their scale is not counted, so a child that pops
/// in with a scale animation does not push its neighbours.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly bool _horizontal;

    protected LayoutGroup(bool horizontal) => _horizontal = horizontal;

    public RectPadding Padding { get; set; }
    public float Spacing { get; set; }
    public UiAnchor ChildAlignment { get; set; } = UiAnchor.UpperLeft;
    /// <summary>Set each child's width (row: to share the room; column: to the group's inner width).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>With control of that axis, children grow to use all the room.</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    public RectTransform RectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(GameObject);
        RectTransform.LayoutGroup = this;
    }

    internal override void OnRemoved()
    {
        if (RectTransform.LayoutGroup == this) RectTransform.LayoutGroup = null;
    }

    private static bool Counts(Transform child, out RectTransform rt)
    {
        rt = null!;
        if (!child.GameObject.ActiveSelf) return false;
        var r = RectTransform.Of(child.GameObject);
        if (r == null) return false;
        var le = r.LayoutElement;
        if (le != null && le.IsActiveAndEnabled && le.IgnoreLayout) return false;
        rt = r;
        return true;
    }

    private static float PreferredOf(RectTransform rt, bool horizontal)
    {
        var le = rt.LayoutElement;
        if (le != null && le.IsActiveAndEnabled)
        {
            float p = horizontal ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0) return p;
        }
        var s = rt.SizeDelta;
        return horizontal ? s.X : s.Y;
    }

    /// <summary>Size the group needs for its children along each axis, padding included.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float along = 0, across = 0;
            int count = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (!Counts(t.GetChild(i), out var rt)) continue;
                along += PreferredOf(rt, _horizontal);
                across = MathF.Max(across, PreferredOf(rt, !_horizontal));
                count++;
            }
            if (count > 1) along += Spacing * (count - 1);
            var p = Padding;
            return _horizontal
                ? new Vector2(along + p.Left + p.Right, across + p.Top + p.Bottom)
                : new Vector2(across + p.Left + p.Right, along + p.Top + p.Bottom);
        }
    }

    /// <summary>Place the children inside <paramref name="size"/> (the group's own rectangle, pivot at <paramref name="pivot"/>).</summary>
    internal void Arrange(Vector2 size)
    {
        var t = Transform;
        var p = Padding;
        float innerW = size.X - p.Left - p.Right, innerH = size.Y - p.Top - p.Bottom;
        float innerAlong = _horizontal ? innerW : innerH;
        float innerAcross = _horizontal ? innerH : innerW;
        bool controlAlong = _horizontal ? ChildControlWidth : ChildControlHeight;
        bool controlAcross = _horizontal ? ChildControlHeight : ChildControlWidth;
        bool expandAlong = _horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandAcross = _horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;

        int count = 0;
        float total = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Counts(t.GetChild(i), out var rt)) continue;
            total += PreferredOf(rt, _horizontal);
            count++;
        }
        if (count == 0) return;
        float spacing = Spacing * (count - 1);
        float extra = controlAlong && expandAlong ? MathF.Max(0, innerAlong - spacing - total) / count : 0;
        float used = total + extra * count + spacing;

        int ax = (int)ChildAlignment % 3, ay = (int)ChildAlignment / 3;
        float alignAlong = _horizontal ? ax * 0.5f : ay * 0.5f;          // 0 start (left / top), 1 end
        float alignAcross = _horizontal ? ay * 0.5f : ax * 0.5f;
        float pos = (innerAlong - used) * alignAlong;

        for (int n = 0; n < t.ChildCount; n++)
        {
            int i = ReverseArrangement ? t.ChildCount - 1 - n : n;
            if (!Counts(t.GetChild(i), out var rt)) continue;
            float along = PreferredOf(rt, _horizontal) + extra;
            float across = controlAcross && expandAcross ? innerAcross : PreferredOf(rt, !_horizontal);
            if (controlAcross && !expandAcross) across = MathF.Min(across, innerAcross);
            float acrossPos = (innerAcross - across) * alignAcross;

            // Anchor every child to the group's top-left corner, then place its own rectangle.
            var pivot = rt.Pivot;
            rt.SetAnchorsPivot(new Vector2(0, 1), new Vector2(0, 1), pivot);
            float w = _horizontal ? along : across, h = _horizontal ? across : along;
            if (_horizontal ? controlAlong : controlAcross) rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
            else w = rt.SizeDelta.X;
            if (_horizontal ? controlAcross : controlAlong) rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            else h = rt.SizeDelta.Y;
            float left = p.Left + (_horizontal ? pos : acrossPos);
            float topOffset = p.Top + (_horizontal ? acrossPos : pos);
            rt.AnchoredPosition = new Vector2(left + pivot.X * w, -(topOffset + (1f - pivot.Y) * h));
            pos += along + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right (the card deck, the card pad).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup() : base(horizontal: true) { }
}

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public VerticalLayoutGroup() : base(horizontal: false) { }
}

/// <summary>Per-child layout wishes: leave it out, or give it a preferred size other than its own (negative: unset).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    internal override void OnAttached() => RectTransform.Ensure(GameObject).LayoutElement = this;

    internal override void OnRemoved()
    {
        var rt = RectTransform.Of(GameObject);
        if (rt != null && rt.LayoutElement == this) rt.LayoutElement = null;
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>
/// Sizes its element to what its content asks for: the layout group's children, or the text of a label on the
/// same object. A scroll view's content uses this to grow with the cards.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal override void OnAttached() => RectTransform.Ensure(GameObject).Fitter = this;

    internal override void OnRemoved()
    {
        var rt = RectTransform.Of(GameObject);
        if (rt != null && rt.Fitter == this) rt.Fitter = null;
    }

    internal void Fit(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        Vector2 preferred;
        var group = rt.LayoutGroup;
        if (group != null && group.IsActiveAndEnabled) preferred = group.PreferredSize;
        else
        {
            Text? text = null;
            for (int i = 0; i < rt.Graphics.Count; i++) if (rt.Graphics[i] is Text t) { text = t; break; }
            if (text == null) return;
            preferred = new Vector2(text.PreferredWidth, 0);
            if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, preferred.X);
            preferred.Y = text.PreferredHeight;
        }
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, preferred.X);
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, preferred.Y);
    }
}

/// <summary>Clips its children's drawing, and the pointer, to its own rectangle (axis-aligned).</summary>
public sealed class RectMask : Behaviour
{
    internal override void OnAttached() => RectTransform.Ensure(GameObject).Mask = this;

    internal override void OnRemoved()
    {
        var rt = RectTransform.Of(GameObject);
        if (rt != null && rt.Mask == this) rt.Mask = null;
    }
}
