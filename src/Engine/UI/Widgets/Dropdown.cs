/*
 * Keeps a chosen index into a list of options and shows that option in a caption, and builds the
 * open list from scratch on each opening. Show creates two objects under the canvas root: a
 * full-size invisible blocker, then the list panel, whose viewport masks and scrolls a content
 * strip holding the rows MakeItem creates. A click on a row goes through Value and then Hide,
 * while a click on the blocker goes straight to Hide. Value changes, with or without an event,
 * meet in Set, which clamps, stores and refreshes the caption before listeners run.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>One entry of a drop-down: a text and an optional picture.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, Sprite? image = null) { Text = text ?? ""; Image = image; }
    public string Text { get; set; }
    public Sprite? Image { get; set; }
}

/// <summary>
/// A drop-down list of text-and-picture options. A click opens the list over everything on its canvas; picking
/// an entry sets <see cref="Value"/> (its index) and closes it; a click anywhere else closes it too.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Set keeps this from going negative, but Options is a public list that callers can shorten
    /// directly, so readers still check the upper end.
    /// </summary>
    private int _value;
    /// <summary>
    /// Both hang under the canvas root rather than under this object, so they do not disappear with
    /// it; Hide has to destroy them.
    /// </summary>
    private GameObject? _blocker, _list;

    public List<DropdownOption> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }
    /// <summary>Shows the chosen option's picture (hidden when it has none).</summary>
    public Image? CaptionImage { get; set; }

    public float ItemHeight { get; set; } = 84f;
    public int MaxVisibleItems { get; set; } = 6;
    public float ItemFontSize { get; set; } = 34f;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Color SelectedItemColor { get; set; } = new(0.8f, 0.86f, 0.95f);

    public bool IsExpanded => _list != null && _list.IsAlive;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        // An empty list gives 0, because Math.Clamp throws when its maximum (-1 here) is below its
        // minimum. With three options, 7 becomes 2 and -1 becomes 0.
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        // Refreshed even when the index is unchanged, as the option behind it may have been
        // edited.
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        // Resets the index without raising OnValueChanged. A list that is already open keeps its
        // rows until it is closed and opened again.
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// Call this after editing Options directly, since the list itself triggers no refresh. Without
    /// a valid option the caption text becomes empty and the picture is disabled.
    /// </summary>
    public void RefreshShownValue()
    {
        var option = _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null) CaptionText.TextValue = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    protected override void Awake() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Open the list under the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        // With no options or no canvas nothing is created, and IsExpanded stays false.
        if (IsExpanded || Options.Count == 0) return;
        var canvas = RectTransform.Canvas;
        if (canvas == null) return;
        var root = canvas.RectTransform;
        var canvasSize = canvas.CanvasSize;

        // Parented before the list so that it sits beneath it: the list receives clicks inside its
        // own area and the blocker catches those around it.
        _blocker = new GameObject("Dropdown Blocker");
        _blocker.Transform.SetParent(root.Transform, false);
        var blockerImage = _blocker.AddComponent<Image>();
        blockerImage.Color = new Color(0, 0, 0, 0);
        blockerImage.RectTransform.Stretch();
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var area = RectTransform.GetWorldRect();
        // The inner Math.Max keeps the upper bound at 1 or more, so a MaxVisibleItems of 0 or less
        // still shows one row instead of making Clamp throw.
        int visible = Math.Clamp(Options.Count, 1, Math.Max(1, MaxVisibleItems));
        const float pad = 10f;
        float height = visible * ItemHeight + pad * 2;
        // Opens downwards when the list fits there, and also when it fits on neither side. With
        // the default height, three options need 3 * 84 + 20 = 272 units below the control.
        bool below = area.Y - height >= 0 || area.YMax + height > canvasSize.Y;

        _list = new GameObject("Dropdown List");
        _list.Transform.SetParent(root.Transform, false);
        var listImage = _list.AddComponent<Image>();
        listImage.Color = ListColor;
        listImage.CornerRadius = 18f;
        var listRt = listImage.RectTransform;
        // The pivot is on the edge facing the control, the top when opening below and the bottom
        // when above, so the list grows away from it.
        listRt.SetAnchorsPivot(Vector2.Zero, Vector2.Zero, new Vector2(0, below ? 1 : 0));
        listRt.SizeDelta = new Vector2(area.Width, height);
        listRt.AnchoredPosition = new Vector2(area.X, below ? area.Y - 6f : area.YMax + 6f);

        var viewport = new GameObject("Viewport");
        viewport.Transform.SetParent(listRt.Transform, false);
        var vpRt = RectTransform.Ensure(viewport);
        vpRt.Stretch(pad, pad, pad, pad);
        viewport.AddComponent<RectMask>();
        var hitArea = viewport.AddComponent<Image>();
        hitArea.Color = new Color(1, 1, 1, 0);

        var content = new GameObject("Content");
        content.Transform.SetParent(vpRt.Transform, false);
        var contentRt = RectTransform.Ensure(content);
        contentRt.SetAnchorsPivot(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        // Full height of all the rows, which may exceed the viewport; the mask cuts off the rest
        // and the scroll view moves this strip.
        contentRt.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        contentRt.AnchoredPosition = Vector2.Zero;

        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = contentRt;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        for (int i = 0; i < Options.Count; i++) MakeItem(contentRt, i);
        // Scrolls the chosen row into view, no further than the last full page. With 10 options, 6
        // visible and index 8, the offset is min(8, 4) * 84 = 336, which shows rows 4 to 9.
        if (_value >= visible) contentRt.AnchoredPosition = new Vector2(0, Math.Min(_value, Options.Count - visible) * ItemHeight);
    }

    private void MakeItem(RectTransform content, int index)
    {
        var option = Options[index];
        var item = new GameObject($"Item {index}: {option.Text}");
        item.Transform.SetParent(content.Transform, false);
        var bg = item.AddComponent<Image>();
        bg.CornerRadius = 12f;
        bg.Color = index == _value ? SelectedItemColor : new Color(1, 1, 1, 0);
        var rt = bg.RectTransform;
        rt.SetAnchorsPivot(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        rt.SizeDelta = new Vector2(0, ItemHeight - 4f);
        // Rows are stacked down from the top of the content, each 4 units shorter than its slot to
        // leave a gap: row 2 starts at -168 and ends at -248.
        rt.AnchoredPosition = new Vector2(0, -index * ItemHeight);
        var button = item.AddComponent<Button>();
        int picked = index;
        // The value is set first, so change listeners run while the list is still open. Picking
        // the current entry raises no event but still closes the list.
        button.OnClick.AddListener(() => { Value = picked; Hide(); });

        float textLeft = 18f;
        if (option.Image != null)
        {
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(rt.Transform, false);
            var img = icon.AddComponent<Image>();
            img.Sprite = option.Image;
            img.PreserveAspect = true;
            // Lets the pointer pass to the row behind, so a click on the picture picks the entry.
            img.RaycastTarget = false;
            // The x position is the picture's centre. At the default height the picture is 68 wide
            // and centred at 46, covering 12 to 80, and the label then starts at 92.
            img.RectTransform.Place(UiAnchor.MiddleLeft, new Vector2(12f + (ItemHeight - 16f) / 2f, 0), new Vector2(ItemHeight - 16f, ItemHeight - 16f));
            img.RectTransform.Pivot = new Vector2(0.5f);
            textLeft = ItemHeight + 8f;
        }

        var label = new GameObject("Label");
        label.Transform.SetParent(rt.Transform, false);
        var text = label.AddComponent<Text>();
        text.TextValue = option.Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = UiAnchor.MiddleLeft;
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = ItemFontSize * 0.5f;
        text.RectTransform.Stretch(textLeft, 0, 12f, 0);
    }

    /// <summary>
    /// Does nothing when already closed. Clearing the fields makes IsExpanded false at once, so
    /// Show can build a new list straight away.
    /// </summary>
    public void Hide()
    {
        if (_list != null && _list.IsAlive) EngineObject.Destroy(_list);
        if (_blocker != null && _blocker.IsAlive) EngineObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }
}
