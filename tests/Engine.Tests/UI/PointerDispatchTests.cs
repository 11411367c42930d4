/*
 * Checks which object receives a press, drag, release or click. A press goes to the topmost
 * graphic that catches the pointer, and from there up the tree to the nearest enabled handler.
 * That handler keeps the pointer until the release, unless a scroll view above it takes over the
 * drag. Recorder components write entries such as "card:down" to their Log, and tests with several
 * recorders often give them one shared list, so that a single assertion covers both the receivers
 * and their order. The last tests check how toggles and buttons turn such input into events.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class PointerDispatchTests
{
    private static readonly Vector2 Center = new(540, 960);

    [Fact]
    public void Release_goes_to_the_pressed_widget_even_when_it_happens_elsewhere()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var card = ui.Add<PressRecorder>(ui.Box("card", new(200, 200), new(150, 200)));
        var other = ui.Add<PressRecorder>(ui.Box("other", new(800, 1500), new(200, 200)));
        // One list for both recorders, so an entry from the wrong widget would show up in the same
        // comparison.
        card.Log = other.Log = log;

        ui.Press(new(200, 200));
        ui.MoveTo(new(800, 1500), steps: 5);
        ui.Release();

        // The pointer ended over the other box, but the release still belongs to the card and the
        // other box hears nothing.
        Assert.Equal(["card:down", "card:up"], log);
    }

    /// <summary>
    /// The button spans 100 to 300 both ways, so (700, 700) is well outside it.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, true)]    // released on the button
    [InlineData(700f, 700f, false)]   // released outside it
    public void Click_needs_the_release_over_the_pressed_object(float x, float y, bool clicked)
    {
        var ui = new UiScene();
        var rec = ui.Add<PointerRecorder>(ui.Box("button", new(200, 200), new(200, 200)));
        // Keeps dragging out of the test, so the release point alone decides about the click.
        rec.TakesDrag = false;

        ui.Press(new(200, 200));
        ui.Pointer.MoveMouse(new(x, y));
        ui.Release();

        Assert.Equal(clicked, rec.Log.Contains("button:click"));
        // The up event comes in both cases; only the click depends on where the release happens.
        Assert.Contains("button:up", rec.Log);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_later_siblings_and_higher_sort_orders_first()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var below = ui.Add<PressRecorder>(ui.Box("below", Center, new(400, 400)));
        var above = ui.Add<PressRecorder>(ui.Box("above", Center, new(200, 200)));
        below.Log = above.Log = log;

        // Both boxes cover the centre, and the later sibling wins. The second tap, at x 690, is
        // past the small box's edge at 640 but within the big one's at 740.
        ui.Tap(Center);
        ui.Tap(Center + new Vector2(150, 0));   // only the big one is there
        Assert.Equal(["above:down", "above:up", "below:down", "below:up"], log);

        log.Clear();
        var overlay = UiFactory.CreateCanvas("Overlay", sortOrder: 5);
        var top = UiFactory.CreateImage(overlay.Transform, "top", Color.White).GameObject.AddComponent<PressRecorder>();
        top.Log = log;
        ((Image)top.GetComponent<Image>()!).RectTransform.Stretch();
        // A canvas created later with a lower order stays beneath.
        var under = UiFactory.CreateCanvas("Under", sortOrder: -5);
        var low = UiFactory.CreateImage(under.Transform, "low", Color.White).GameObject.AddComponent<PressRecorder>();
        // Stretched over its canvas, so it does lie under the tap and could take it if canvas
        // order were ignored.
        low.GetComponent<Image>()!.RectTransform.Stretch();
        low.Log = log;

        ui.Tap(Center);
        // The overlay's hit ends the search: neither the boxes on the scene's canvas nor the low
        // image get an event.
        Assert.Equal(["top:down", "top:up"], log);
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_clicks_the_button()
    {
        var ui = new UiScene();
        int clicks = 0;
        var button = UiFactory.CreateButton(ui.Canvas.Transform, "Play", "Play", new(300, 120));
        button.OnClick.AddListener(() => clicks++);
        // Makes the label the graphic that is hit. It has no click handler, so the click has to
        // climb to the button.
        button.GetComponentInChildren<Text>()!.RaycastTarget = true;

        ui.Tap(Center);

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, "cover")]     // a blocking image above the button takes the press
    [InlineData(false, "button")]   // one that does not catch the pointer lets it through
    public void Images_that_catch_the_pointer_block_what_lies_beneath(bool coverCatches, string expected)
    {
        var ui = new UiScene();
        var log = new List<string>();
        var button = ui.Add<PressRecorder>(ui.Box("button", Center, new(300, 300)));
        var coverImage = ui.Box("cover", Center, new(600, 600));
        // The recorder on the cover stays enabled in both cases, so only this flag decides whether
        // the press gets to it.
        coverImage.RaycastTarget = coverCatches;
        var cover = ui.Add<PressRecorder>(coverImage);
        button.Log = cover.Log = log;

        ui.Press(Center);

        Assert.Equal([$"{expected}:down"], log);
    }

    /// <summary>
    /// Each text must match a case in the switch below. One without a case would leave the target
    /// untouched, and the test would fail with "target:down".
    /// </summary>
    public static TheoryData<string> NeverHit => new()
    {
        "inactive object",
        "disabled image",
        "zero scale",
        "zero scale on the parent",
        "group that lets the pointer through",
        "group that is not interactable",
    };

    [Theory]
    [MemberData(nameof(NeverHit))]
    public void Some_graphics_are_never_hit(string how)
    {
        var ui = new UiScene();
        var log = new List<string>();
        // Lies under the target and records what gets past it, so the test proves that the press
        // goes on and is not merely swallowed.
        var beneath = ui.Add<PressRecorder>(ui.Box("beneath", Center, new(800, 800)));
        var holder = UiFactory.CreateRect(ui.Canvas.Transform, "holder");
        // Filling the canvas puts the holder's centre, and with it the target at offset zero,
        // under the press.
        holder.Stretch();
        var target = ui.Box("target", Vector2.Zero, new(300, 300), holder.Transform);
        var rec = ui.Add<PressRecorder>(target);
        beneath.Log = rec.Log = log;

        switch (how)
        {
            case "inactive object": target.GameObject.SetActive(false); break;
            // Only the image is switched off. The recorder on the same object stays enabled but
            // gets nothing, because there is no graphic to hit.
            case "disabled image": target.Enabled = false; break;
            case "zero scale": target.Transform.LocalScale = Vector3.Zero; break;
            // Zero on one axis is enough: the target loses its width through its parent although
            // its own scale is untouched.
            case "zero scale on the parent": holder.Transform.LocalScale = new Vector3(0, 1, 1); break;
            case "group that lets the pointer through": holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Such a group lets the press through to what lies beneath instead of absorbing it.
            case "group that is not interactable": holder.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        ui.Press(Center);

        Assert.Equal(["beneath:down"], log);
    }

    [Fact]
    public void A_group_with_ignore_parent_groups_catches_the_pointer_again()
    {
        var ui = new UiScene();
        var outer = UiFactory.CreateRect(ui.Canvas.Transform, "outer");
        outer.Stretch();
        outer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var inner = UiFactory.CreateRect(outer.Transform, "inner");
        inner.Stretch();
        // Ignoring the parent groups leaves only this group's own settings, and those block
        // raycasts unless told otherwise.
        inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var rec = ui.Add<PressRecorder>(ui.Box("target", Vector2.Zero, new(300, 300), inner.Transform));

        ui.Press(Center);

        Assert.Equal(["target:down"], rec.Log);
    }

    [Fact]
    public void A_drag_begun_on_a_child_scrolls_the_view_and_releases_the_child_at_once()
    {
        var ui = new UiScene();
        var (scroll, card) = Deck(ui);
        float before = scroll.Content!.AnchoredPosition.X;

        ui.Press(new(300, 300));
        ui.MoveTo(new(150, 300), steps: 6);
        // The pointer is still down here: the card gets its up event at the moment the scroll view
        // takes the drag.
        Assert.Equal(["card:down", "card:up"], card.Log);   // handed over to the scroll view
        ui.Release();

        // The real release must not send the card a second up event.
        Assert.Equal(["card:down", "card:up"], card.Log);
        // The pointer moved 150 to the left, and the check asks only for more than 100 of that.
        Assert.True(scroll.Content.AnchoredPosition.X < before - 100, $"content at {scroll.Content.AnchoredPosition.X}, was {before}");
    }

    [Fact]
    public void A_drag_on_a_disabled_scroll_view_moves_nothing_and_the_child_keeps_its_press()
    {
        var ui = new UiScene();
        var (scroll, card) = Deck(ui);
        float before = scroll.Content!.AnchoredPosition.X;
        scroll.Enabled = false;

        ui.Press(new(300, 300));
        ui.MoveTo(new(150, 300), steps: 6);
        // With the scroll view disabled nothing takes the drag over, so the card has had no up
        // event yet.
        Assert.Equal(["card:down"], card.Log);
        ui.Release();

        Assert.Equal(["card:down", "card:up"], card.Log);
        // Exact equality, because a disabled view must not shift its content at all.
        Assert.Equal(before, scroll.Content.AnchoredPosition.X);
    }

    [Fact]
    public void A_card_that_switches_its_scroll_view_off_when_pressed_is_dragged_without_scrolling()
    {
        var ui = new UiScene();
        var (scroll, card) = Deck(ui);
        // Sits on the same object as the recorder, and both components receive the down and up
        // events.
        var holder = card.GameObject.AddComponent<ScrollSwitch>();
        holder.Scroll = scroll;
        float before = scroll.Content!.AnchoredPosition.X;

        ui.Press(new(300, 300));
        // Goes far up as well as left, so the pointer is well outside the card and the view when
        // it is released.
        ui.MoveTo(new(150, 900), steps: 6);
        ui.Release();

        Assert.Equal(["card:down", "card:up"], card.Log);
        Assert.Equal(before, scroll.Content.AnchoredPosition.X);
        // Only the card's up handler switches the view back on, so this also proves that the
        // release reached the card from outside it.
        Assert.True(scroll.Enabled);
    }

    /// <summary>
    /// Turns the scroll view off for as long as the press lasts. This works only if the down event
    /// is delivered before a receiver for the drag is settled.
    /// </summary>
    private sealed class ScrollSwitch : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public ScrollRect Scroll = null!;
        public void OnPointerDown(PointerEventData e) => Scroll.Enabled = false;
        public void OnPointerUp(PointerEventData e) => Scroll.Enabled = true;
    }

    /// <summary>A 1000-wide view with ten 180-wide cards in a row; the second card is under (300, 300).</summary>
    private static (ScrollRect, PressRecorder) Deck(UiScene ui)
    {
        var scroll = UiFactory.CreateScrollView(ui.Canvas.Transform, "Deck", new(1000, 300), spacing: 20, padding: 0);
        var rt = scroll.RectTransform;
        // Anchors and pivot at the lower left make the position below the view's lower left
        // corner. Cards repeat every 200 from x 40, so the second spans 240 to 420.
        rt.SetAnchorsPivot(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = new(40, 150);
        PressRecorder? second = null;
        // Ten cards and nine gaps make 1980 of content in a view of 1000, which leaves plenty of
        // room to scroll.
        for (int i = 0; i < 10; i++)
        {
            var card = UiFactory.CreateImage(scroll.Content!.Transform, "card", UiFactory.Style.Panel, 20);
            card.RectTransform.SizeDelta = new(180, 260);
            var rec = card.GameObject.AddComponent<PressRecorder>();
            // Only the second card keeps the plain name, so "card:down" in a log can only come
            // from that one.
            if (i == 1) second = rec;
            else card.GameObject.Name = "card" + i;
        }
        // Lets the layout place the cards before a caller presses at fixed coordinates.
        ui.Host.Step();
        return (scroll, second!);
    }

    [Fact]
    public void Handlers_on_disabled_behaviours_get_nothing_and_the_event_goes_up_the_tree()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var parent = ui.Box("parent", Center, new(600, 600));
        var parentRec = ui.Add<PressRecorder>(parent);
        var child = ui.Box("child", Vector2.Zero, new(200, 200), parent.Transform);
        var childRec = ui.Add<PressRecorder>(child);
        parentRec.Log = childRec.Log = log;
        // The child's image still takes the hit; only its handler is passed over, and the event
        // climbs to the parent.
        childRec.Enabled = false;

        ui.Tap(Center);

        Assert.Equal(["parent:down", "parent:up"], log);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_hits_only()
    {
        var ui = new UiScene();
        ui.Box("panel", new(200, 200), new(200, 200));
        var events = ui.Host.Runtime.GetModule<EventSystem>();

        ui.Pointer.MoveMouse(new(200, 200));
        // The flag is read after a frame has processed the new mouse position, here and after the
        // second move.
        ui.Host.Step();
        Assert.True(events.IsPointerOverUi);
        ui.Pointer.MoveMouse(new(900, 1800));
        ui.Host.Step();
        Assert.False(events.IsPointerOverUi);
    }

    [Fact]
    public void Toggle_raises_its_event_only_on_a_change()
    {
        var ui = new UiScene();
        var toggle = UiFactory.CreateToggle(ui.Canvas.Transform, "Damage numbers", "Damage numbers", isOn: false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        toggle.IsOn = false;                   // no change
        toggle.IsOn = true;
        toggle.IsOn = true;                    // no change
        toggle.SetIsOnWithoutNotify(false);    // change, silently
        // Aims 30 inside the toggle's left edge, and flips it from the silently set false back to
        // true.
        ui.Tap(Center + new Vector2(-toggle.RectTransform.Rect.Width / 2f + 30, 0));

        // One entry comes from setting IsOn to true and one from the tap. Without the silent reset
        // the tap would have turned it off and recorded false.
        Assert.Equal([true, true], seen);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_in_a_locked_group_does_not_click()
    {
        var ui = new UiScene();
        int clicks = 0;
        var button = UiFactory.CreateButton(ui.Canvas.Transform, "B", "Go", new(300, 150));
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        ui.Tap(Center);
        button.Interactable = true;
        // The tap while not interactable is dropped and not kept for later, so exactly one click
        // is counted afterwards.
        ui.Tap(Center);
        Assert.Equal(1, clicks);

        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The button's own flag is still true; IsInteractable also takes the group into account.
        Assert.False(button.IsInteractable());
        ui.Tap(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_listener_that_removes_itself_does_not_change_the_running_click()
    {
        var ui = new UiScene();
        var button = UiFactory.CreateButton(ui.Canvas.Transform, "B", "Go", new(300, 150));
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // its own listener.
        Action? first = null;
        first = () => { calls.Add("first"); button.OnClick.RemoveListener(first!); };
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => calls.Add("second"));

        ui.Tap(Center);
        ui.Tap(Center);

        // During the first tap the removal must not make the running event skip the second
        // listener. It takes effect from the second tap on.
        Assert.Equal(["first", "second", "second"], calls);
    }
}
