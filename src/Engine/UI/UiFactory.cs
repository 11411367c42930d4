/*
 * Assembles ready-made UI widgets by creating objects, adding components and wiring the parts to
 * each other. Apart from the two canvas methods, every builder goes through CreateRect, directly
 * or by way of CreateImage, and returns the main component so the caller can reach the rest.
 * Colours the caller leaves out come from the shared Style at the moment of the call, so a game
 * should install its palette before building its UI; replacing Style later does not restyle
 * existing widgets. Within a composite widget the child parts are made first and then assigned to
 * the controlling component, which gets its starting value last.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// The colours and sizes the built-in widgets take when the caller names none. The engine ships a plain grey
/// set; a game puts its own palette in <see cref="UiFactory.Style"/> when it is installed.
/// </summary>
public sealed class UiStyle
{
    /// <summary>
    /// These sizes are constants because they serve as default parameter values below, which C#
    /// requires to be compile-time constants. A game's own UiStyle can therefore change colours but
    /// not sizes; other sizes are passed per call.
    /// </summary>
    public const float Radius = 28f;
    public const float BodySize = 40f;
    public const float TitleSize = 60f;

    /// <summary>Panels and cards.</summary>
    public Color Panel { get; init; } = new(0.96f, 0.96f, 0.96f);
    /// <summary>Boxes, fields and drop-downs drawn on a panel.</summary>
    public Color Field { get; init; } = new(0.9f, 0.9f, 0.9f);
    /// <summary>Slider tracks.</summary>
    public Color Track { get; init; } = new(0.72f, 0.72f, 0.72f);
    /// <summary>Labels.</summary>
    public Color Text { get; init; } = new(0.15f, 0.15f, 0.15f);
    /// <summary>Buttons, fills, handles and arrows.</summary>
    public Color Accent { get; init; } = new(0.3f, 0.5f, 0.8f);
    /// <summary>Check marks.</summary>
    public Color Positive { get; init; } = new(0.35f, 0.65f, 0.4f);
    /// <summary>The open list of a drop-down, its item labels and its chosen item.</summary>
    public Color List { get; init; } = Color.White;
    /// <summary>
    /// CreateDropdown copies the three list colours into the Dropdown it builds.
    /// </summary>
    public Color ListText { get; init; } = new(0.15f, 0.15f, 0.15f);
    public Color ListSelected { get; init; } = new(0.8f, 0.86f, 0.95f);
    /// <summary>
    /// Black at a quarter opacity, shared by panels, buttons, boxes, slider handles and the
    /// joystick knob. Button labels use their own fainter shadow.
    /// </summary>
    public Color Shadow { get; init; } = new(0f, 0f, 0f, 0.25f);
}

/// <summary>
/// Builds the common widgets out of plain parts (objects, images, labels), styled with <see cref="Style"/>.
/// Every part is an ordinary object the caller can restyle or rearrange; nothing here is special to the toolkit.
/// </summary>
public static class UiFactory
{
    /// <summary>What the widgets below look like when the caller names no colour.</summary>
    public static UiStyle Style { get; set; } = new();

    /// <summary>A screen-space canvas with a 1080 x 1920 scaler (taller on taller screens).</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        // The scaler is left at its own defaults, and the canvas starts without a parent. A higher
        // sortOrder is meant to lie over a lower one, which matters for the joystick's place under
        // other widgets.
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A world-space canvas: <paramref name="size"/> canvas units, each <paramref name="unitScale"/> world units.</summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, float unitScale = 0.01f, Transform? parent = null)
    {
        // Size stays in canvas units while the object's scale shrinks it into the world: 500 x 200
        // at 0.01 covers 5 x 2 world units. This is the local scale, so a scaled parent multiplies
        // it further. No CanvasScaler is added, and a null parent leaves the canvas at the root.
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;
        go.Transform.LocalScale = new Vector3(unitScale);
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        // The object is parented first, then Ensure supplies the RectTransform that the callers go
        // on to size and anchor.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return RectTransform.Ensure(go);
    }

    /// <summary>
    /// The size is left to the caller, who sets SizeDelta, Stretch or Place on the returned image's
    /// RectTransform.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Color color, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var rt = CreateRect(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        // A sprite with a border is drawn sliced, so its corners keep their shape when the image
        // is resized. Without a border the image keeps its default type.
        if (sprite != null && !sprite.Border.IsNone) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size, Color? color = null, float cornerRadius = UiStyle.Radius)
    {
        // Null stands for the style's colour because Style can change at run time and so cannot be
        // a default parameter value. The other builders treat their optional colours the same way.
        var image = CreateImage(parent, name, color ?? Style.Panel, cornerRadius);
        image.ShadowColor = Style.Shadow;
        image.RectTransform.SizeDelta = size;
        return image;
    }

    public static Text CreateText(Transform parent, string name, string text, float fontSize = UiStyle.BodySize,
        Color? color = null, UiAnchor alignment = UiAnchor.MiddleCenter)
    {
        // Only the text, its size, colour and alignment are set here. Wrapping, best fit and the
        // rectangle are for the caller, as CreateButton and CreateDropdown show.
        var rt = CreateRect(parent, name);
        var label = rt.GameObject.AddComponent<Text>();
        label.TextValue = text;
        label.FontSize = fontSize;
        label.Color = color ?? Style.Text;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label (the label is the button's child named "Label").</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, Color? color = null,
        Color? labelColor = null, float fontSize = 44f)
    {
        // The radius never exceeds half the height, so low buttons become pills: height 40 gives
        // 20, while height 100 keeps 28.
        var image = CreateImage(parent, name, color ?? Style.Accent, MathF.Min(UiStyle.Radius, size.Y / 2f));
        image.ShadowColor = Style.Shadow;
        image.ShadowOffset = new Vector2(0, -6);
        image.RectTransform.SizeDelta = size;
        var button = image.GameObject.AddComponent<Button>();
        // An empty label creates no child at all, which CreateIconButton relies on. Code that
        // looks up "Label" must allow for its absence. The label string itself must not be null.
        if (label.Length > 0)
        {
            var text = CreateText(image.Transform, "Label", label, fontSize, labelColor ?? Color.White);
            text.Bold = true;
            text.Wrap = false;
            // Long labels shrink on one line instead of wrapping, down to half the requested size:
            // 44 may fall to 22. The stretch margins keep the text 16 units from the sides and 6
            // from top and bottom.
            text.BestFit = true;
            text.MinFontSize = fontSize * 0.5f;
            text.RectTransform.Stretch(16, 6, 16, 6);
            text.ShadowOffset = new Vector2(0, -3);
            text.ShadowColor = new Color(0, 0, 0, 0.2f);
        }
        return button;
    }

    /// <summary>A round button showing a built-in icon.</summary>
    public static Button CreateIconButton(Transform parent, string name, string spriteName, float size, Color? color = null, Color? iconColor = null)
    {
        // The empty label leaves room for the icon. CreateButton caps the radius at
        // UiStyle.Radius, so half the size is written afterwards to make a circle: size 120 gets
        // 28 first and then 60. The cast requires the button's TargetGraphic to be the Image on
        // its own object.
        var button = CreateButton(parent, name, "", new Vector2(size, size), color ?? Style.Accent);
        ((Image)button.TargetGraphic!).CornerRadius = size / 2f;
        var icon = CreateImage(button.Transform, "Icon", iconColor ?? Color.White, 0, SpriteLibrary.Get(spriteName));
        // The icon covers part of the button, so it is taken out of pointer hits and leaves them
        // to the button's image. Its margins of 22 percent leave it 56 percent of the width: about
        // 67 units at size 120.
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        return button;
    }

    /// <summary>A switch: a rounded box with a check mark, and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn, float boxSize = 72f)
    {
        var root = CreateRect(parent, name);
        // The width is estimated from the character count, not measured: box, gap of 24, then 0.45
        // box sizes per character. "Sound" with a box of 72 gives 72 + 24 + 162 = 258. An empty
        // label counts as one character.
        root.SizeDelta = new Vector2(boxSize + 24f + Math.Max(label.Length, 1) * boxSize * 0.45f, boxSize);
        var box = CreateImage(root.Transform, "Box", Style.Field, boxSize * 0.25f);
        box.ShadowColor = Style.Shadow;
        box.ShadowOffset = new Vector2(0, -4);
        box.RectTransform.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(boxSize, boxSize));
        var check = CreateImage(box.Transform, "Checkmark", Style.Positive, 0, SpriteLibrary.Get(SpriteLibrary.Check));
        check.RaycastTarget = false;
        check.RectTransform.Stretch(boxSize * 0.14f, boxSize * 0.14f, boxSize * 0.14f, boxSize * 0.14f);
        var text = CreateText(root.Transform, "Label", label, boxSize * 0.55f, Style.Text, UiAnchor.MiddleLeft);
        text.RectTransform.Stretch(boxSize + 20f, 0, 0, 0);
        // A fully transparent image on the root spans box and label together, so a press on the
        // label can reach the toggle without anything being drawn.
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        var toggle = root.GameObject.AddComponent<Toggle>();
        // The visible box is named as the target because the image on the toggle's own object is
        // the transparent one, where a tint would not show.
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set after Graphic is assigned, and without notifying, so building a toggle raises no
        // change event.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A rounded track with a fill (child "Fill Area/Fill") and, when asked, a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size, Color? fill = null, bool withHandle = false)
    {
        // Half the height rounds the track's ends fully. The fill is inset by 12 percent of the
        // height, at least 2 units, and its radius is reduced by the same amount to keep the
        // curves concentric: height 50 gives radius 25, inset 6 and fill radius 19.
        float r = size.Y / 2f;
        var track = CreateImage(parent, name, Style.Track, r);
        track.RectTransform.SizeDelta = size;
        var area = CreateRect(track.Transform, "Fill Area");
        float inset = MathF.Max(2f, size.Y * 0.12f);
        area.Stretch(inset, inset, inset, inset);
        var fillImage = CreateImage(area.Transform, "Fill", fill ?? Style.Accent, r - inset);
        fillImage.RaycastTarget = false;
        fillImage.RectTransform.Stretch();
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TintTransition = false;
        // Without a handle the slider takes no input and works as a progress bar that code drives
        // through its value.
        slider.Interactable = withHandle;
        slider.FillRect = fillImage.RectTransform;
        if (withHandle)
        {
            var handleArea = CreateRect(track.Transform, "Handle Slide Area");
            // Insetting the handle's area by the end radius keeps the handle's centre on the
            // straight part of the track, between the two rounded ends.
            handleArea.Stretch(r, 0, r, 0);
            var handle = CreateImage(handleArea.Transform, "Handle", Color.White, 0, SpriteLibrary.Get(SpriteLibrary.Circle));
            handle.ShadowColor = Style.Shadow;
            handle.ShadowOffset = new Vector2(0, -4);
            // The anchors span the area's full height, so the vertical SizeDelta is added to that
            // height. With a track 40 high the handle is 60 wide and 40 + 20 = 60 high, which
            // keeps the circle round.
            handle.RectTransform.SetAnchorsPivot(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f));
            handle.RectTransform.SizeDelta = new Vector2(size.Y * 1.5f, size.Y * 0.5f);
            slider.HandleRect = handle.RectTransform;
        }
        // Runs once the fill and handle are assigned, and raises no change event for the starting
        // value.
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A horizontal scroll view: a clipped viewport whose content lays its children out in a row and grows with them.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, float spacing = 20f, float padding = 16f)
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = size;
        // The transparent image gives the viewport a surface for the pointer, including the gaps
        // between children, while RectMask clips whatever extends past its size.
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        root.GameObject.AddComponent<RectMask>();
        var content = CreateRect(root.Transform, "Content");
        // Content is pinned to the left edge and spans the viewport's height, so it grows to the
        // right only. Its width starts at zero and comes from the fitter, which takes the row's
        // preferred width; the height is not fitted. Callers add their items under the returned
        // scroll's Content.
        content.SetAnchorsPivot(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.Padding = RectPadding.All(padding);
        row.ChildAlignment = UiAnchor.MiddleLeft;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A drop-down with a caption label and picture and an arrow.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, Vector2 size, IEnumerable<string>? options = null)
    {
        var image = CreateImage(parent, name, Style.Field, MathF.Min(UiStyle.Radius, size.Y / 2f));
        image.ShadowColor = Style.Shadow;
        image.ShadowOffset = new Vector2(0, -5);
        image.RectTransform.SizeDelta = size;
        var pic = CreateImage(image.Transform, "Caption Image", Color.White);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        // The picture is a square 20 units lower than the box. At height 80 it is 60 wide and
        // offset by 14, so it ends at 74, short of the caption's left margin of 80. The caption's
        // right margin of 72 likewise clears the arrow, 36 wide and offset by 24.
        pic.RectTransform.Place(UiAnchor.MiddleLeft, new Vector2(14f, 0), new Vector2(size.Y - 20f, size.Y - 20f));
        var caption = CreateText(image.Transform, "Label", "", size.Y * 0.42f, Style.Text, UiAnchor.MiddleLeft);
        caption.Wrap = false;
        caption.BestFit = true;
        caption.RectTransform.Stretch(size.Y, 0, size.Y * 0.9f, 0);
        var arrow = CreateImage(image.Transform, "Arrow", Style.Accent, 0, SpriteLibrary.Get(SpriteLibrary.ArrowDown));
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(UiAnchor.MiddleRight, new Vector2(-size.Y * 0.3f, 0), new Vector2(size.Y * 0.45f, size.Y * 0.45f));
        var dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.CaptionImage = pic;
        dropdown.ListColor = Style.List;
        dropdown.ItemTextColor = Style.ListText;
        dropdown.SelectedItemColor = Style.ListSelected;
        // Options are optional, and the caller can add them later. The refresh runs either way,
        // after the caption label and picture are assigned, so the closed box matches the current
        // list.
        if (options != null) dropdown.AddOptions(options);
        dropdown.RefreshShownValue();
        return dropdown;
    }

    public static InputField CreateInputField(Transform parent, string name, Vector2 size, string placeholder = "")
    {
        // The background is white rather than Style.Field, with the radius capped at 18 or half
        // the height.
        var image = CreateImage(parent, name, Color.White, MathF.Min(18f, size.Y / 2f));
        image.ShadowColor = Style.Shadow;
        image.ShadowOffset = new Vector2(0, -4);
        image.RectTransform.SizeDelta = size;
        // Hint and typed text share font size, alignment and margins, so the first typed character
        // appears where the hint began. The hint is the text colour at 40 percent opacity.
        var hint = CreateText(image.Transform, "Placeholder", placeholder, size.Y * 0.45f, Style.Text.WithAlpha(0.4f), UiAnchor.MiddleLeft);
        hint.Wrap = false;
        hint.RectTransform.Stretch(20f, 0, 20f, 0);
        var text = CreateText(image.Transform, "Text", "", size.Y * 0.45f, Style.Text, UiAnchor.MiddleLeft);
        text.Wrap = false;
        text.RectTransform.Stretch(20f, 0, 20f, 0);
        var field = image.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        // Rich text is off so that markup typed by the user appears as plain characters.
        text.RichText = false;
        return field;
    }

    /// <summary>
    /// The floating stick over the lower <paramref name="areaShare"/> of the canvas. Create it first under the
    /// canvas (or in a canvas of lower sort order) so widgets drawn over it keep the pointer.
    /// </summary>
    public static Joystick CreateJoystick(Transform canvas, float areaShare = 0.6f, float stickSize = 300f)
    {
        var area = CreateRect(canvas, "Joystick");
        // The anchors run from the bottom-left corner to the clamped share of the height, and a
        // zero SizeDelta makes the area fill exactly that span: 0.6 of a canvas 1920 high is 1152.
        // Shares outside 0 to 1 are clamped.
        area.SetAnchorsPivot(Vector2.Zero, new Vector2(1f, Mathf.Clamp01(areaShare)), new Vector2(0.5f));
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        // The transparent image takes the pointer for the whole area. Ring, rim and knob opt out
        // of hits below, so a press on them reaches the area that holds the Joystick.
        var hit = area.GameObject.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        var ring = CreateImage(area.Transform, "Background", Style.Panel.WithAlpha(0.55f), 0, SpriteLibrary.Get(SpriteLibrary.Circle));
        ring.RaycastTarget = false;
        ring.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0, stickSize * 0.9f), new Vector2(stickSize, stickSize));
        // Set after Place so that the ring is positioned by its middle rather than its lower edge,
        // which suits a stick that is moved to a point.
        ring.RectTransform.Pivot = new Vector2(0.5f);
        var rim = CreateImage(ring.Transform, "Rim", new Color(1f, 1f, 1f, 0.8f), 0, SpriteLibrary.Get(SpriteLibrary.Ring));
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch();
        // The knob is a child of the ring, so it moves along with it and its own position is an
        // offset from the ring's centre. At stick size 300 it is 126 across.
        var knob = CreateImage(ring.Transform, "Handle", Style.Accent, 0, SpriteLibrary.Get(SpriteLibrary.Circle));
        knob.RaycastTarget = false;
        knob.ShadowColor = Style.Shadow;
        knob.ShadowOffset = new Vector2(0, -6);
        knob.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(stickSize * 0.42f, stickSize * 0.42f));
        var stick = area.GameObject.AddComponent<Joystick>();
        stick.Background = ring.RectTransform;
        stick.Handle = knob.RectTransform;
        return stick;
    }

    public static UiParticleEmitter CreateParticles(Transform parent, string name, Color color, float size = 30f)
    {
        var rt = CreateRect(parent, name);
        rt.SizeDelta = new Vector2(10f, 10f);
        var emitter = rt.GameObject.AddComponent<UiParticleEmitter>();
        emitter.StartColor = color;
        // Ending on the same colour at zero alpha makes particles fade out without shifting hue.
        emitter.EndColor = color.WithAlpha(0f);
        emitter.StartSize = size;
        return emitter;
    }
}
