/*
 * Checks where UI rectangles land, how the canvas fits the screen, and which canvases draw and
 * take the pointer. Each test builds its own UiScene, hangs elements under a canvas, and compares
 * world rectangles, draw lists or a press log with numbers worked out by hand. Screen-canvas
 * coordinates start at the lower-left corner with y pointing up, in a space 1080 wide and at least
 * 1920 high. Where layout, a screen change or hovering is involved, the order is to set values,
 * step the host one frame, then read.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    // Anchors, pivot, anchored position and size of a child of the 1080 x 1920 canvas, and the rectangle it
    // covers in canvas units (x, y, width, height).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 870f, 1800f, 200f, 100f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -50f, 300f, 80f, 390f, 1790f, 300f, 80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -60f, 20f, 30f, 1040f, 1860f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 150f, 0f, 0f, 1080f, 150f)]
    public void Anchors_pivot_and_size_place_the_rectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float ax, float ay, float w, float h, float x, float y, float rw, float rh)
    {
        // SizeDelta is added to the span between the anchors, so with equal anchors it is the size
        // itself. In the stretched row the span is 1080 x 1920 and the size (-40, -60) gives 1040
        // x 1860, with the centred pivot leaving margins of 20 and 30. In the upper-right row the
        // left edge is 1080 - 10 - 200 = 870.
        var ui = new UiScene();
        var rt = UiFactory.CreateRect(ui.Canvas.Transform, "e");
        rt.SetAnchorsPivot(new(minX, minY), new(maxX, maxY), new(px, py));
        rt.SizeDelta = new(w, h);
        rt.AnchoredPosition = new(ax, ay);

        // No frame is stepped first, so the rectangle has to follow from the values just set.
        var r = rt.GetWorldRect();

        Assert.Equal((x, y, rw, rh), (Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height)));
    }

    /// <summary>
    /// Three decimals hide float noise, which would otherwise fail the exact tuple comparisons.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3);

    // Screen size in pixels -> canvas size with the default scaler (width stays 1080, taller screens get taller).
    [Theory]
    [InlineData(1080, 1920, 1080f, 1920f)]
    [InlineData(1080, 2400, 1080f, 2400f)]
    [InlineData(540, 960, 1080f, 1920f)]
    [InlineData(1536, 2048, 1080f, 1920f)]
    [InlineData(1920, 1080, 1080f, 1920f)]
    public void The_scaler_keeps_the_width_and_grows_the_height_on_tall_screens(int sw, int sh, float cw, float ch)
    {
        // The expected height is 1080 * sh / sw, but not less than 1920. For 1536 x 2048 that
        // gives 1440, so 1920 stays; for 1080 x 2400 it gives 2400.
        var ui = new UiScene(sw, sh);
        Assert.Equal(new Vector2(cw, ch), ui.Canvas.CanvasSize);
    }

    // Screen point -> canvas point on a screen whose shape differs from the canvas's (letterbox bars).
    [Theory]
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]      // same shape, half size
    [InlineData(1536, 2048, 768f, 1024f, 540f, 960f)]   // wider: bars left and right
    [InlineData(1536, 2048, 192f, 0f, 0f, 0f)]          // lower-left corner of the canvas image
    [InlineData(2000, 1000, 1000f, 500f, 540f, 960f)]   // landscape window
    public void Screen_points_map_into_the_letterboxed_canvas(int sw, int sh, float sx, float sy, float cx, float cy)
    {
        var ui = new UiScene(sw, sh);
        // The canvas image is scaled by the smaller of the two screen-to-canvas ratios and
        // centred. For 1536 x 2048 that is 2048 / 1920 = 1.0667, so the image is 1152 wide with
        // bars of 192, and screen x 768 becomes (768 - 192) / 1.0667 = 540.
        var c = ui.Canvas.ScreenToCanvas(new(sx, sy));
        Assert.Equal((cx, cy), (Round(c.X), Round(c.Y)));
        // The way back must undo both the bar offset and the scale, so the starting pixel returns.
        var back = ui.Canvas.CanvasToScreen(c);
        Assert.Equal((sx, sy), (Round(back.X), Round(back.Y)));
    }

    [Fact]
    public void The_letterbox_bars_catch_nothing()
    {
        var ui = new UiScene(1536, 2048);   // canvas drawn 1152 wide, bars of 192 at each side
        // The box reaches far past the canvas edges, from -960 to 2040 in x. A tap in the bar
        // therefore lies inside its rectangle, and what keeps the log empty is the bar, not a
        // miss.
        var rec = ui.Add<PressRecorder>(ui.Box("wide", new(540, 960), new(3000, 3000)));

        ui.Tap(new(100, 1000));
        Assert.Empty(rec.Log);
        // This tap on the canvas image shows that the recorder does work, so the empty log above
        // means something.
        ui.Tap(new(768, 1024));
        Assert.Equal(["wide:down", "wide:up"], rec.Log);
    }

    [Fact]
    public void An_element_anchored_to_the_top_stays_there_when_the_canvas_grows()
    {
        var ui = new UiScene(1080, 1920);
        var bar = UiFactory.CreateRect(ui.Canvas.Transform, "top bar");
        bar.Place(UiAnchor.UpperCenter, new(0, -20), new(1000, 100));
        ui.Host.Step();
        // The top edge sits 20 below the canvas top: 1920 - 20 = 1900, and 2400 - 20 = 2380 once
        // the screen has grown.
        Assert.Equal(1900f, bar.GetWorldRect().YMax);

        ui.Host.Runtime.ScreenInfo.Height = 2400;
        ui.Host.Step();

        Assert.Equal(2380f, bar.GetWorldRect().YMax);
        Assert.Equal(new Vector2(0, -20), bar.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element_and_reads_back_as_anchored_position()
    {
        var ui = new UiScene();
        var deck = UiFactory.CreateRect(ui.Canvas.Transform, "deck");
        deck.Place(UiAnchor.LowerCenter, new(0, 150), new(1000, 300));
        ui.Host.Step();
        // The start value is read, not assumed to be 150, because a local position need not equal
        // the anchored one. The test relies on the difference alone: 150 - 500 = -350.
        float localY = deck.Transform.LocalPosition.Y;

        // A local-move tween writes the transform, as the deck's hide and show do.
        var lp = deck.Transform.LocalPosition;
        deck.Transform.LocalPosition = new Vector3(lp.X, localY - 500, lp.Z);
        ui.Host.Step();

        Assert.Equal(new Vector2(0, -350), deck.AnchoredPosition);
        // The element hangs by its lower edge, so the rectangle's bottom equals the anchored y.
        Assert.Equal(150f - 500f, deck.GetWorldRect().Y);
    }

    [Fact]
    public void Template_instances_keep_their_anchored_layout_under_a_new_parent()
    {
        var ui = new UiScene();
        // The factory lays the badge out before it has a parent, so the anchors can be resolved
        // against the canvas only after Instantiate. The result is 1080 - 30 - 120 = 930 and 1920
        // - 30 - 120 = 1770.
        var template = new Template("Badge", () =>
        {
            var go = new GameObject("Badge");
            var rt = RectTransform.Ensure(go);
            rt.Place(UiAnchor.UpperRight, new(-30, -30), new(120, 120));
            return go;
        });

        var badge = RectTransform.Of(template.Instantiate(ui.Canvas.Transform))!;
        ui.Host.Step();

        var r = badge.GetWorldRect();
        Assert.Equal((930f, 1770f), (r.X, r.Y));
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot()
    {
        var ui = new UiScene();
        var rt = UiFactory.CreateRect(ui.Canvas.Transform, "card");
        rt.Place(UiAnchor.LowerLeft, new(100, 100), new(200, 100));
        // The pivot is moved to the centre before the position is set, so (200, 200) is where the
        // card's centre lies. Doubled to 400 x 200 about that point, it starts at x = 200 - 200 =
        // 0 and y = 200 - 100 = 100.
        rt.Pivot = new(0.5f, 0.5f);
        rt.AnchoredPosition = new(200, 200);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal((0f, 100f, 400f, 200f), Tuple(rt.GetWorldRect()));

        // The scale goes back to one so that the turn is measured alone. A quarter turn swaps the
        // sides to 100 x 200, and the rectangle around the turned card starts at (200 - 50, 200 -
        // 100).
        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalRotation = VectorMath.Euler(new Vector3(0, 0, 90));
        var r = rt.GetWorldRect();
        Assert.Equal((150f, 100f, 100f, 200f), Tuple(r));
    }

    /// <summary>
    /// Gives the rectangle as rounded values that compare with a literal; the rotated case needs
    /// this because a quarter turn is not exact in floats.
    /// </summary>
    private static (float, float, float, float) Tuple(Rect r) => (Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height));

    [Fact]
    public void A_row_lays_its_children_out_and_its_fitter_grows_it_with_them()
    {
        var ui = new UiScene();
        var row = UiFactory.CreateRect(ui.Canvas.Transform, "row");
        row.SetAnchorsPivot(Vector2.Zero, Vector2.Zero, new Vector2(0, 0));
        // The width starts at zero, so the width found later must come from the fitter. The height
        // stays 300 because only the horizontal fit is set.
        row.SizeDelta = new(0, 300);
        row.AnchoredPosition = new(100, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectPadding(20, 20, 0, 0);
        group.ChildAlignment = UiAnchor.MiddleLeft;
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var widths = new[] { 100f, 150f, 50f };
        var kids = new List<RectTransform>();
        foreach (var w in widths)
        {
            var k = UiFactory.CreateRect(row.Transform, "kid");
            k.SizeDelta = new(w, 200);
            kids.Add(k);
        }
        // An inactive child must add neither its 500 units nor another gap of 10 to the row.
        var hidden = UiFactory.CreateRect(row.Transform, "hidden");
        hidden.SizeDelta = new(500, 200);
        hidden.GameObject.SetActive(false);
        kids[1].Transform.LocalScale = Vector3.Zero;   // popping in: takes its room already

        ui.Host.Step();

        // Left padding, three widths with two gaps, and right padding make 360.
        Assert.Equal(20 + 100 + 10 + 150 + 10 + 50 + 20, row.SizeDelta.X);
        // The scale is restored before reading, since a rectangle scaled to zero would not show
        // its left edge. No frame is stepped in between, so the room was already kept: 100 + 20 =
        // 120, then 120 + 100 + 10 = 230, then 230 + 150 + 10 = 390.
        kids[1].Transform.LocalScale = Vector3.One;
        var lefts = kids.Select(k => k.GetWorldRect().X).ToArray();
        Assert.Equal([120f, 230f, 390f], lefts);
        Assert.All(kids, k => Assert.Equal(150f, k.GetWorldRect().Y));   // centred vertically in 300
    }

    [Fact]
    public void A_column_can_control_its_childrens_width()
    {
        var ui = new UiScene();
        var col = UiFactory.CreateRect(ui.Canvas.Transform, "col");
        col.Place(UiAnchor.LowerLeft, Vector2.Zero, new(400, 1000));
        var group = col.GameObject.AddComponent<VerticalLayoutGroup>();
        // The group overrides the widths 50 and 70 with 400 - 2 * 10 = 380, while the heights stay
        // the children's own.
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.Padding = RectPadding.All(10);
        group.Spacing = 5;
        var a = UiFactory.CreateRect(col.Transform, "a"); a.SizeDelta = new(50, 100);
        var b = UiFactory.CreateRect(col.Transform, "b"); b.SizeDelta = new(70, 60);

        ui.Host.Step();

        // The column fills from the top: 1000 - 10 - 100 = 890 for the first child, then 890 - 5 -
        // 60 = 825 for the second.
        Assert.Equal((10f, 890f, 380f, 100f), Tuple(a.GetWorldRect()));
        Assert.Equal((10f, 825f, 380f, 60f), Tuple(b.GetWorldRect()));
    }
}

public sealed class CanvasModeTests
{
    [Fact]
    public void A_screen_canvas_ignores_its_own_transform()
    {
        var ui = new UiScene();
        var box = ui.Box("box", new(100, 100), new(50, 50));
        ui.Canvas.Transform.LocalScale = new Vector3(0.01f);   // what a canvas sizer on a phone does
        ui.Canvas.Transform.Position = new Vector3(5, 5, 5);

        // The box is centred on (100, 100), so its corner is at 75; the canvas's scale or position
        // would have moved it.
        var r = box.RectTransform.GetWorldRect();
        Assert.Equal((75f, 75f, 50f, 50f), (r.X, r.Y, r.Width, r.Height));
        var rec = ui.Add<PressRecorder>(box);
        ui.Tap(new(100, 100));
        Assert.Equal(["box:down", "box:up"], rec.Log);
    }

    [Fact]
    public void World_canvases_draw_first_in_their_own_units_and_never_take_the_pointer()
    {
        var ui = new UiScene();
        // Made before the world canvas, yet the world canvas must come first in the draw lists.
        var screenBox = ui.Box("screen", new(540, 960), new(100, 100));
        var world = UiFactory.CreateWorldCanvas("bar", new Vector2(200, 40), 0.01f);
        world.Transform.Position = new Vector3(1, 2, 3);
        var fill = UiFactory.CreateImage(world.Transform, "fill", Color.Red);
        // Filling the 200 x 40 canvas makes the vertices show its extent. They are measured from
        // its centre, hence -100 on the left and 20 at the top.
        fill.RectTransform.Stretch();
        var rec = fill.GameObject.AddComponent<PressRecorder>();

        var lists = ui.Draw();

        Assert.Equal(CanvasRenderMode.WorldSpace, lists[0].RenderMode);
        Assert.Equal(new Vector2(200, 40), lists[0].Size);
        var corners = lists[0].Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.Equal(-100f, corners.Min(p => p.X));
        Assert.Equal(20f, corners.Max(p => p.Y));
        var centre = Vector3.Transform(Vector3.Zero, lists[0].WorldMatrix);
        Assert.Equal(new Vector3(1, 2, 3), centre);
        // The matrix carries the 0.01 scale as well as the position: 1 + 100 * 0.01 = 2.
        var edge = Vector3.Transform(new Vector3(100, 0, 0), lists[0].WorldMatrix);
        Assert.Equal(2f, edge.X, 4);

        ui.Tap(new(540, 960));
        Assert.Empty(rec.Log);
        Assert.Same(screenBox, ui.Host.Runtime.GetModule<UiModule>().Raycast(new(540, 960)));
    }

    [Fact]
    public void A_disabled_canvas_draws_nothing_and_takes_no_pointer()
    {
        var ui = new UiScene();
        var box = ui.Box("box", new(540, 960), new(100, 100));
        var rec = ui.Add<PressRecorder>(box);
        ui.Canvas.Enabled = false;

        Assert.Empty(ui.Draw());
        ui.Tap(new(540, 960));
        Assert.Empty(rec.Log);

        // Enabling it again is enough to bring the draw list back; nothing is rebuilt.
        ui.Canvas.Enabled = true;
        Assert.Single(ui.Draw());
    }

    [Fact]
    public void Hovering_and_pressing_a_button_tint_its_image()
    {
        var ui = new UiScene();
        var button = UiFactory.CreateButton(ui.Canvas.Transform, "b", "Go", new(300, 150), Color.White);
        var colors = button.Colors;
        colors.Highlighted = new Color(0.9f, 0.9f, 0.9f);
        colors.Pressed = new Color(0.5f, 0.5f, 0.5f);
        // The edited set is assigned back, so the test does not depend on changes to the local
        // reaching the button.
        button.Colors = colors;
        // Draws anew on each call, so it reads the tint of that moment. The image is white, so the
        // red channel equals the tint's.
        Color Drawn() => ui.Draw()[0].Vertices.ToArray().Last().Color;   // the button's last quad (label is glyphs)

        Assert.Equal(SelectionState.Normal, button.CurrentState);
        ui.Pointer.MoveMouse(new(540, 960));
        ui.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(0.9f, Drawn().R, 3);
        ui.Press(new(540, 960));
        Assert.Equal(0.5f, Drawn().R, 3);
        ui.Release();
        // The pointer must leave the button as well, because releasing over it would leave it
        // hovered.
        ui.Pointer.MoveMouse(new(10, 10));
        ui.Host.Step();
        Assert.Equal(1f, Drawn().R, 3);
        // The state is read without another frame, so it has to change together with the property.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }
}
