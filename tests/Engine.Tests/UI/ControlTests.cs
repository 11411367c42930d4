/*
 * Exercises the slider, joystick, drop-down, input field, particle effect and scroll view by
 * building them with UiFactory on the canvas of a fresh UiScene. Input goes in by two paths: the
 * scene's Press, MoveTo, Release and Tap act on the pointer, and their results are asserted
 * straight away, while keys set through ui.Pointer need a host step before a control reads them.
 * Tests that aim at a computed place step the host first and then work from world rectangles or
 * fixed canvas coordinates, with y growing upwards. Event listeners append to local lists, so one
 * assertion checks both the values raised and how often.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Controls that a test never positions are tapped here, so those tests rely on the factory
    /// placing them at the middle of the canvas.
    /// </summary>
    private static readonly Vector2 Center = new(540, 960);

    /// <summary>
    /// The rows run against the slider's range as created, 0 to 1. NaN compares false with both
    /// bounds and would slip through a plain clamp, so it has to end at 0 explicitly.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Slider_values_are_clamped_and_nan_safe(float set, float expected)
    {
        var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Canvas.Transform, "hp", new(600, 40));
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        // The fill shows the value through its right anchor, which is already up to date here
        // without a host step.
        Assert.Equal(expected, slider.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void The_slider_fill_follows_the_value_and_its_event_fires_on_changes_only()
    {
        var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Canvas.Transform, "hp", new(600, 40));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The first 0.5 raises the event and the second is no change. The 0.2 is stored silently,
        // and 2 is clamped to 1 before the event carries it, which leaves 0.5 and 1 in the list.
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = 2f;
        ui.Host.Step();

        Assert.Equal([0.5f, 1f], seen);
        var fill = slider.FillRect!.GetWorldRect();
        var area = slider.FillRect.ParentRect!.GetWorldRect();
        // The value stands at 1 after clamping, so the fill must be as wide as its parent area.
        Assert.Equal(area.Width, fill.Width, 2);

        slider.Value = 0.25f;
        ui.Host.Step();
        Assert.Equal(area.Width * 0.25f, slider.FillRect.GetWorldRect().Width, 2);
    }

    [Fact]
    public void An_interactive_slider_follows_the_pointer()
    {
        var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Canvas.Transform, "volume", new(600, 40), withHandle: true);
        ui.Host.Step();
        // The fill's parent is measured rather than the slider itself, because the value maps onto
        // that area; 0.75 of its width must read as 0.75.
        var area = slider.FillRect!.ParentRect!.GetWorldRect();

        ui.Press(new(area.X + area.Width * 0.75f, 960));
        Assert.Equal(0.75f, slider.Value, 3);
        // At y 990 the pointer is 30 above the middle of a slider only 40 high, so it has left the
        // control. The drag must go on regardless, with only x counting.
        ui.MoveTo(new(area.X + area.Width * 0.3f, 990), steps: 3);
        Assert.Equal(0.3f, slider.Value, 3);
        ui.Release();
    }

    /// <summary>
    /// A stick size of 300 gives a radius of 150, the drag length at which the direction reaches
    /// full length.
    /// </summary>
    private static Joystick Stick(UiScene ui) => UiFactory.CreateJoystick(ui.Canvas.Transform, 0.6f, stickSize: 300f);

    /// <summary>
    /// Expected values are the drag divided by 150 and cut to length 1. The last row gives (-1, 1),
    /// whose length is 1.414, so each part shrinks to 0.7071.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, 1f, 0f)]      // to the rim
    [InlineData(75f, 0f, 0.5f, 0f)]     // half way
    [InlineData(0f, -600f, 0f, -1f)]    // far beyond: held at full length
    [InlineData(-150f, 150f, -0.7071f, 0.7071f)]
    public void The_stick_reads_the_drag_from_where_the_press_landed(float dx, float dy, float x, float y)
    {
        var ui = new UiScene();
        var stick = Stick(ui);
        ui.Host.Step();
        var press = new Vector2(400, 500);

        ui.Press(press);
        Assert.True(stick.IsPressed);
        Assert.True(stick.Background!.GameObject.ActiveSelf);
        // The base has moved so that its local origin lies on the press point, which makes the
        // press itself read as zero and later movement count from there.
        Assert.Equal(press, stick.Background.LocalToCanvas(Vector2.Zero));
        ui.MoveTo(press + new Vector2(dx, dy), steps: 4);

        Assert.Equal(x, stick.Direction.X, 3);
        Assert.Equal(y, stick.Direction.Y, 3);
        Assert.Equal(x, stick.Horizontal, 3);
        // The small margin allows for rounding when a long drag is scaled back to length 1.
        Assert.True(stick.Direction.Length() <= 1.0001f);

        ui.Release();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void The_arrow_keys_feed_the_same_direction(Key key, float x, float y)
    {
        var ui = new UiScene();
        var stick = Stick(ui);
        ui.Pointer.Press(key);
        ui.Host.Step();
        // A single key gives an exact unit vector, so no tolerance is needed.
        Assert.Equal(new Vector2(x, y), stick.Direction);
        ui.Pointer.Release(key);
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Records the direction as another behaviour sees it during its own Update, one entry per
    /// update, so the last entry belongs to the latest frame.
    /// </summary>
    private sealed class StickReader : Behaviour
    {
        public Joystick? Stick;
        public readonly List<Vector2> Seen = new();
        protected override void Update() => Seen.Add(Stick!.Direction);
    }

    // The chef's mover may update before the stick does; a stick switched off while a key is held says nothing.
    [Fact]
    public void Arrow_keys_reach_a_reader_updated_before_the_stick_and_a_disabled_stick_reads_zero()
    {
        var ui = new UiScene();
        // Created ahead of the stick to get the earlier update, where a direction worked out only
        // in the stick's own Update would arrive a frame late.
        var reader = new GameObject("mover").AddComponent<StickReader>();
        var stick = Stick(ui);
        // Must be set before the first step, since Update dereferences it.
        reader.Stick = stick;
        ui.Host.Step();
        ui.Pointer.Press(Key.Left);
        ui.Host.Step();
        Assert.Equal(new Vector2(-1, 0), reader.Seen[^1]);

        // The left key stays down from here on: disabling must hide it, and enabling must bring it
        // back without a new press.
        stick.Enabled = false;
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, reader.Seen[^1]);
        stick.Enabled = true;
        ui.Host.Step();
        Assert.Equal(new Vector2(-1, 0), reader.Seen[^1]);
    }

    [Fact]
    public void Two_arrow_keys_give_a_unit_diagonal_and_letters_do_nothing()
    {
        var ui = new UiScene();
        var stick = Stick(ui);
        ui.Pointer.Press(Key.Up);
        ui.Pointer.Press(Key.Right);
        // If S and D counted as down and right, S would cancel Up and the check that Y is above
        // zero would fail.
        ui.Pointer.Press(Key.S);
        ui.Pointer.Press(Key.D);
        ui.Host.Step();
        // Two keys add up to (1, 1), of length 1.414; scaling to length 1 keeps diagonal movement
        // from being faster than straight movement.
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.True(stick.Direction.X > 0 && stick.Direction.Y > 0);
    }

    [Fact]
    public void A_widget_over_the_stick_area_keeps_the_pointer()
    {
        var ui = new UiScene();
        var stick = Stick(ui);
        var card = ui.Add<PressRecorder>(ui.Box("card", new(540, 200), new(200, 260)));   // drawn after the stick area

        ui.Press(new(540, 200));
        // The card's right edge is at 640, so the pointer leaves it here while still held. The
        // stick must not pick up a press that began elsewhere.
        ui.MoveTo(new(700, 200), steps: 3);

        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(["card:down"], card.Log);
        ui.Release();

        ui.Press(new(540, 1500));   // above the stick's area: nothing takes it
        Assert.False(stick.IsPressed);
    }

    [Fact]
    public void The_stick_is_found_by_type()
    {
        var ui = new UiScene();
        var stick = Stick(ui);
        Assert.Same(stick, EngineObject.FindObjectOfType<Joystick>());
    }

    [Fact]
    public void A_drop_down_opens_on_a_click_and_a_pick_sets_its_value()
    {
        var ui = new UiScene();
        var dd = UiFactory.CreateDropdown(ui.Canvas.Transform, "cards", new(500, 90));
        var star = SpriteLibrary.Get(SpriteLibrary.Star);
        // Only the first option has a sprite, which lets the caption image be checked both on and
        // off.
        dd.AddOptions([new DropdownOption("Spikes", star), new DropdownOption("Crossbow"), new DropdownOption("Mixer")]);
        var picks = new List<int>();
        dd.OnValueChanged.AddListener(picks.Add);
        ui.Host.Step();
        Assert.Equal("Spikes", dd.CaptionText!.TextValue);
        Assert.True(dd.CaptionImage!.Enabled);

        ui.Tap(Center);
        Assert.True(dd.IsExpanded);
        ui.Host.Step();
        // Items are 84 high under the box's lower edge (960 - 45), after a 6 gap and 10 padding.
        ui.Tap(new(540, 960 - 45 - 6 - 10 - 84 * 2 - 40));
        ui.Host.Step();

        Assert.False(dd.IsExpanded);
        // The tap landed at y 691, inside the third item, which spans 731 down to 647, hence index
        // 2.
        Assert.Equal(2, dd.Value);
        Assert.Equal([2], picks);
        Assert.Equal("Mixer", dd.CaptionText.TextValue);
        // The picked option has no sprite, so the image is switched off instead of still showing
        // the star.
        Assert.False(dd.CaptionImage.Enabled);

        ui.Tap(Center);
        ui.Host.Step();
        ui.Tap(new(100, 1800));   // anywhere else closes it
        ui.Host.Step();
        Assert.False(dd.IsExpanded);
        // Closing without a pick raises no event, so the list still holds the one earlier pick.
        Assert.Equal([2], picks);
    }

    [Fact]
    public void An_input_field_takes_typed_digits_until_enter()
    {
        var ui = new UiScene();
        var field = UiFactory.CreateInputField(ui.Canvas.Transform, "level", new(400, 90), "Level");
        field.ContentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        ui.Host.Step();
        Assert.True(field.Placeholder!.Enabled);

        ui.Tap(Center);
        Assert.True(field.IsFocused);
        Assert.True(ui.Host.Runtime.GetModule<EventSystem>().IsTextInputActive);
        // A is no digit and Minus comes after digits, so both are refused and the text is 12.
        // Backspace then leaves 1, and the 7 makes it 17.
        foreach (var k in new[] { Key.Alpha1, Key.A, Key.Keypad2, Key.Minus })
        {
            ui.Pointer.Tap(k);
            ui.Host.Step(2);
        }
        ui.Pointer.Tap(Key.Backspace);
        ui.Host.Step(2);
        ui.Pointer.Tap(Key.Alpha7);
        ui.Host.Step(2);
        ui.Pointer.Tap(Key.Enter);
        ui.Host.Step(2);

        Assert.False(field.IsFocused);
        Assert.Equal("17", field.Text);
        Assert.Equal(["17"], ended);
        Assert.Equal("17", field.TextComponent!.TextValue);
    }

    [Fact]
    public void A_click_elsewhere_ends_the_edit()
    {
        var ui = new UiScene();
        var field = UiFactory.CreateInputField(ui.Canvas.Transform, "name", new(400, 90));
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        ui.Tap(Center);
        Assert.True(field.IsFocused);
        // The point lies outside the field, so focus is lost. Nothing was typed, yet the end of
        // the edit is still reported, once.
        ui.Tap(new(100, 100));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Particles_burst_fly_and_die_on_real_time_while_the_game_is_paused()
    {
        var ui = new UiScene();
        var fx = UiFactory.CreateParticles(ui.Canvas.Transform, "confetti", new Color(1f, 0.85f, 0.4f));
        fx.BurstCount = 12;
        fx.Lifetime = 0.5f;
        // Without jitter all twelve particles live exactly 0.5 seconds, so the 0.6 seconds stepped
        // below outlast every one.
        fx.LifetimeJitter = 0f;
        // With scaled time stopped, any movement or death below can only come from unscaled time.
        Time.TimeScale = 0f;
        fx.Play();
        // The whole burst exists as soon as Play returns, before any frame.
        Assert.Equal(12, fx.AliveCount);

        ui.Host.Step(3);
        var quads = ui.Draw()[0].Vertices.ToArray();
        // Each particle is a quad of two triangles, six vertices, so twelve make 72.
        Assert.Equal(12 * 6, quads.Length);
        Assert.Contains(quads, v => Vector2.Distance(v.Position, Center) > 20);

        ui.Host.StepSeconds(0.6f);
        Assert.False(fx.IsPlaying);
        Assert.Empty(ui.Draw()[0].Vertices.ToArray());
    }

    [Fact]
    public void A_flicked_scroll_view_coasts_and_stops_at_its_end()
    {
        var ui = new UiScene();
        var scroll = UiFactory.CreateScrollView(ui.Canvas.Transform, "deck", new(600, 200), spacing: 0, padding: 0);
        // Eight cards of 200 without gaps make 1600 of content, 1000 more than the view shows.
        for (int i = 0; i < 8; i++) UiFactory.CreateRect(scroll.Content!.Transform, "c").SizeDelta = new(200, 150);
        ui.Host.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        ui.Press(new(700, 960));
        ui.MoveTo(new(400, 960), steps: 3);
        ui.Release();
        // Sampled right after the release, so any further progress must come from coasting and not
        // from the 300 dragged.
        float afterRelease = scroll.HorizontalNormalizedPosition;
        ui.Host.StepSeconds(2f);

        Assert.True(scroll.HorizontalNormalizedPosition > afterRelease);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);   // 1600 wide content in a 600 view: clamped at the end
        Assert.Equal(-1000f, scroll.Content!.AnchoredPosition.X, 2);
    }
}

public sealed class FixedStickTests
{
    [Fact]
    public void A_fixed_stick_reads_from_its_base_wherever_the_press_lands_in_its_area()
    {
        var ui = new UiScene();
        var stick = UiFactory.CreateJoystick(ui.Canvas.Transform, 0.6f, stickSize: 300f);
        // With floating off, a press leaves the base where it is, and the direction is measured
        // from the base's centre.
        stick.Floating = false;
        stick.HideWhenIdle = false;
        // Base anchored by its lower edge, as a template may do: its centre is 150 above that.
        stick.Background!.Place(UiAnchor.LowerCenter, new(0, 100), new(300, 300));
        ui.Host.Step();

        // The base's centre is at (540, 250), so this press is one radius to its right and reads
        // as full deflection without any drag.
        ui.Press(new(540 + 150, 250));
        Assert.Equal(1f, stick.Direction.X, 3);
        Assert.Equal(0f, stick.Direction.Y, 3);
        ui.Release();
        Assert.Equal(new Vector2(0, 100), stick.Background.AnchoredPosition);
    }
}
