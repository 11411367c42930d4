/*
 * Checks what images put into a canvas's draw list, how transparency, groups and masks affect
 * drawing and the pointer, and how sprites are registered and painted. The drawing tests place
 * boxes in a UiScene, call Draw and measure the resulting triangles with Area and Bounds. A plain
 * box yields six vertices, so indices 0, 6 and 12 reach the first three boxes in drawing order.
 * The sprite tests work on SpriteLibrary and SpritePainter directly. The library is static and
 * shared between tests, so names registered here are removed again in finally blocks.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// Sums the triangles' areas, each half the absolute cross product of two edges, so winding
    /// does not matter but overlapping triangles count twice. A 300 by 300 quad gives 45000 + 45000
    /// = 90000, and an empty span gives 0.
    /// </summary>
    private static float Area(ReadOnlySpan<UiVertex> v)
    {
        float a = 0;
        // The bound makes the loop pass over an incomplete triangle at the end.
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f;
        }
        return a;
    }

    private static (float minX, float minY, float maxX, float maxY) Bounds(ReadOnlySpan<UiVertex> v)
    {
        // Starting from the opposite extremes lets the first vertex replace all four values. An
        // empty span returns these inverted extremes, which no expected rectangle matches.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in v) { x0 = MathF.Min(x0, p.Position.X); y0 = MathF.Min(y0, p.Position.Y); x1 = MathF.Max(x1, p.Position.X); y1 = MathF.Max(y1, p.Position.Y); }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// The box is centred on (500, 500), so unfilled it spans 300 to 700 across and 400 to 600 up;
    /// the expected edges are cut from those.
    /// </summary>
    private static Image Filled(UiScene ui, FillMethod method, FillOrigin origin, float amount)
    {
        var img = ui.Box("bar", new(500, 500), new(400, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// A quarter of the 400 width is 100, kept at the left (300 to 400) or at the right (600 to
    /// 700). Half of the 200 height is also 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 300f, 400f, 400f, 600f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 600f, 400f, 700f, 600f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 300f, 400f, 700f, 500f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 300f, 500f, 700f, 600f)]
    public void Linear_fills_cut_the_image_from_their_origin(FillMethod method, FillOrigin origin, float amount,
        float x0, float y0, float x1, float y1)
    {
        var ui = new UiScene();
        Filled(ui, method, origin, amount);
        var v = ui.Draw()[0].Vertices;
        Assert.Equal((x0, y0, x1, y1), Bounds(v));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.625f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount)   // at whole eighths the swept area is proportional
    {
        var ui = new UiScene();
        var img = Filled(ui, FillMethod.Radial360, FillOrigin.Top, amount);
        // The box is made square because an eighth of a turn covers an eighth of the area only
        // when the sides are equal. For 0.625 that is five eighths of 90000, or 56250.
        img.RectTransform.SizeDelta = new(300, 300);
        Assert.Equal(300 * 300 * amount, Area(ui.Draw()[0].Vertices), 1);
    }

    [Fact]
    public void A_clockwise_quarter_from_the_top_covers_the_upper_right()
    {
        var ui = new UiScene();
        var img = Filled(ui, FillMethod.Radial360, FillOrigin.Top, 0.25f);
        img.RectTransform.SizeDelta = new(300, 300);
        // The square spans 350 to 650 both ways, so the upper right quarter runs from its centre
        // at 500 to 650.
        Assert.Equal((500f, 500f, 650f, 650f), Bounds(ui.Draw()[0].Vertices));
        // Reversing the direction mirrors the quarter to the upper left, and the next Draw must
        // already show it.
        img.FillClockwise = false;
        Assert.Equal((350f, 500f, 500f, 650f), Bounds(ui.Draw()[0].Vertices));
    }

    /// <summary>
    /// NaN needs a row of its own because it passes an ordinary range comparison unnoticed.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Fill_amount_is_clamped_and_safe_against_nan(float set, float expected)
    {
        var ui = new UiScene();
        var img = ui.Box("i", Vector2.Zero, Vector2.One);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void A_rounded_panel_keeps_its_corners_when_stretched()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", new(540, 960), new(800, 100));
        panel.CornerRadius = 20;
        var v = ui.Draw()[0].Vertices.ToArray();
        // A rounded panel is cut into three columns and three rows, each piece a quad of six
        // vertices, 54 in all.
        Assert.Equal(9 * 6, v.Length);
        // The lower-left corner piece is exactly radius by radius.
        var corner = v.Take(6).Select(p => p.Position).ToArray();
        Assert.Equal(20f, corner.Max(p => p.X) - corner.Min(p => p.X), 3);
        Assert.Equal(20f, corner.Max(p => p.Y) - corner.Min(p => p.Y), 3);

        panel.RectTransform.SizeDelta = new(30, 30);   // smaller than two radii: corners shrink to fit
        var small = ui.Draw()[0].Vertices.ToArray();
        // Two corners of 20 would need 40 but only 30 is there. The outline must still end at the
        // rectangle, 15 either side of (540, 960).
        Assert.Equal((525f, 945f, 555f, 975f), Bounds(small));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var ui = new UiScene();
        var outer = ui.Box("outer", new(540, 960), new(400, 400));
        outer.Color = new Color(1, 1, 1, 0.5f);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("inner", Vector2.Zero, new(100, 100), outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var lone = ui.Box("lone", Vector2.Zero, new(50, 50), inner.Transform);
        var free = lone.GameObject.AddComponent<CanvasGroup>();
        // This cuts the group off from both groups above it, so only its own alpha applies.
        free.IgnoreParentGroups = true;
        free.Alpha = 0.9f;

        var v = ui.Draw()[0].Vertices.ToArray();

        // Outer is its colour's 0.5 times its group's 0.5, 0.25. Inner is 0.5 times 0.4, 0.2: it
        // takes the parent's group alpha but not the parent's colour. The rounding removes float
        // noise from the products.
        Assert.Equal([0.25f, 0.2f, 0.9f], new[] { v[0].Color.A, v[6].Color.A, v[12].Color.A }.Select(a => MathF.Round(a, 4)).ToArray());
    }

    [Fact]
    public void Elements_draw_in_hierarchy_order_and_canvases_by_sort_order()
    {
        var ui = new UiScene();
        var a = ui.Box("a", new(100, 100), new(10, 10));
        ui.Box("a child", new(0, 0), new(10, 10), a.Transform);
        ui.Box("b", new(200, 100), new(10, 10));
        a.Color = new Color(1, 0, 0);
        var front = UiFactory.CreateCanvas("front", 10);
        UiFactory.CreateImage(front.Transform, "f", Color.White);
        // Created last but drawn first, which shows that the sort order outranks creation.
        var back = UiFactory.CreateCanvas("back", -10);
        UiFactory.CreateImage(back.Transform, "k", Color.White);

        var lists = ui.Draw();

        Assert.Equal(["back", "Canvas", "front"], lists.Select(l => l.Canvas!.Name).ToArray());
        var v = lists[1].Vertices;
        // Each box is 10 wide and its first vertex lies on the left edge, so adding 5 gives the
        // centre. The child shares its parent's x of 100 and comes before b, because a subtree is
        // finished before the next sibling.
        Assert.Equal([100f, 100f, 200f], new[] { v[0].Position.X + 5, v[6].Position.X + 5, v[12].Position.X + 5 });
        Assert.Equal(new Color(1, 0, 0), v[0].Color);
    }

    // An invisible touch area (the stick's) still catches the pointer but costs no drawing; a faded text too.
    [Fact]
    public void Fully_transparent_pieces_catch_the_pointer_but_are_not_drawn()
    {
        var ui = new UiScene();
        var area = ui.Box("area", new(540, 600), new(1080, 1200));
        area.Color = new Color(1, 1, 1, 0);
        var rec = ui.Add<PressRecorder>(area);
        var label = UiFactory.CreateText(ui.Canvas.Transform, "label", "Hidden", 40f);
        label.Color = new Color(0, 0, 0, 0);
        var knob = ui.Box("knob", new(540, 300), new(100, 100));
        // Nearly invisible but not fully transparent, so this one still has to be drawn.
        knob.Color = new Color(1, 1, 1, 0.01f);

        var list = ui.Draw()[0];

        Assert.Equal(6, list.Vertices.Length);
        // The only quad left starts at x 490, the left edge of the 100-wide knob, so it is not the
        // area's.
        Assert.Equal(540f, list.Vertices[0].Position.X + 50, 3);
        Assert.Equal(0, list.Glyphs.Length);
        // Inside the area, which reaches up to 1200, and well clear of the knob.
        ui.Tap(new(540, 900));
        Assert.Equal(["area:down", "area:up"], rec.Log);
    }

    [Fact]
    public void A_mask_clips_its_children_and_the_pointer()
    {
        var ui = new UiScene();
        var view = ui.Box("view", new(540, 960), new(200, 200));
        view.GameObject.AddComponent<RectMask>();
        // The position is relative to the view, so this child spans 590 to 790 while the mask
        // spans 440 to 640. Only the strip from 590 to 640 can be seen or pressed.
        var inside = ui.Box("inside", new(150, 0), new(200, 200), view.Transform);
        var rec = ui.Add<PressRecorder>(inside);

        var batches = ui.Draw()[0].Batches.ToArray();
        // The masking view itself comes first and is not clipped by its own mask.
        Assert.False(batches[0].Clipped);
        Assert.Contains(batches, b => b.Clipped && b.Clip.X == 440 && b.Clip.Width == 200);

        ui.Tap(new(680, 960));   // on the child, outside the mask
        Assert.Empty(rec.Log);
        ui.Tap(new(620, 960));
        Assert.Equal(["inside:down", "inside:up"], rec.Log);
    }

    [Fact]
    public void Every_built_in_sprite_is_drawn_and_has_something_in_it()
    {
        foreach (var name in SpriteLibrary.BuiltInNames)
        {
            var s = SpriteLibrary.Get(name)!;
            Assert.Equal(name, s.Name);
            int opaque = 0;
            // Pixels take four bytes with alpha last, so starting at 3 and stepping by 4 reads
            // alpha alone.
            for (int i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] > 128) opaque++;
            // More than a twentieth of the pixels must be opaque, and the next check wants at
            // least one that is not.
            Assert.True(opaque > s.Width * s.Height / 20, $"{name} is nearly empty");
            Assert.True(opaque < s.Width * s.Height, $"{name} is a plain square");
        }
        Assert.Same(SpriteLibrary.Get(SpriteLibrary.Star), SpriteLibrary.Get(SpriteLibrary.Star));
    }

    [Fact]
    public void Registered_sprites_are_found_by_name_and_unknown_names_are_logged()
    {
        // The host supplies the log sink that the missing name's warning is read from.
        var host = new HeadlessHost();
        // The function returns a signed distance, negative inside the shape, so a constant -1
        // fills the whole sprite.
        var custom = new SpritePainter(8, 8).Fill(p => -1, Color.White).ToSprite("TestOnlySprite");
        SpriteLibrary.Register(custom);
        try
        {
            Assert.Same(custom, SpriteLibrary.Get("TestOnlySprite"));
            Assert.Null(SpriteLibrary.Get("NoSuchSprite"));
            Assert.Contains("Sprite 'NoSuchSprite' is not in the sprite library", host.LogSink.Messages(LogLevel.Warning));
        }
        finally { SpriteLibrary.Unregister("TestOnlySprite"); }
    }

    [Fact]
    public void A_sprite_registered_to_paint_later_is_painted_once_on_first_use()
    {
        int painted = 0;
        SpriteLibrary.Register("TestOnlyLazySprite", () =>
        {
            painted++;
            return new SpritePainter(8, 8).Fill(p => -1, Color.White).ToSprite("TestOnlyLazySprite");
        });
        try
        {
            // Asking whether the name is registered must not run the painting function; the count
            // is still 0 afterwards.
            Assert.True(SpriteLibrary.IsRegistered("TestOnlyLazySprite"));
            Assert.Equal(0, painted);
            var first = SpriteLibrary.Get("TestOnlyLazySprite");
            Assert.Same(first, SpriteLibrary.Get("TestOnlyLazySprite"));
            // The second Get returned the sprite made by the first, so the function ran once.
            Assert.Equal(1, painted);
        }
        finally { SpriteLibrary.Unregister("TestOnlyLazySprite"); }
        Assert.False(SpriteLibrary.IsRegistered("TestOnlyLazySprite"));
    }
    [Fact]
    public void A_painted_sprite_paints_its_strokes_in_order_only_when_its_pixels_are_first_read()
    {
        // Counts calls of the first stroke's function only, which is enough to tell when painting
        // happens and whether it is repeated.
        int calls = 0;
        var painter = new SpritePainter(16, 16)
            .Fill(p => { calls++; return Sdf.Circle(p, new(8, 8), 6); }, Color.White)
            .Fill(p => Sdf.Circle(p, new(8, 8), 3), new Color(1, 0, 0))
            .Erase(p => Sdf.Circle(p, new(8, 8), 1));
        var sprite = painter.ToSprite("TestOnlyStrokes");
        // Strokes given after the sprite was made are not part of it.
        painter.Fill(p => -1, Color.White);

        Assert.False(sprite.IsPainted);
        Assert.Equal(0, calls);
        // The size comes from the painter's dimensions and is known without painting.
        Assert.Equal(new Vector2(16, 16), sprite.NativeSize);

        Assert.Equal(16 * 16 * 4, sprite.Pixels.Length);
        Assert.True(sprite.IsPainted);
        // The function is evaluated once per pixel, 256 times, and reading Pixels again adds
        // nothing.
        Assert.Equal(16 * 16, calls);
        Assert.Same(sprite.Pixels, sprite.Pixels);
        Assert.Equal(16 * 16, calls);

        Assert.Equal(0f, sprite.GetPixel(0, 0).A, 3); // a corner: outside every stroke
        // About 4 from the centre: within the white radius of 6 and beyond the red radius of 3.
        var ring = sprite.GetPixel(8 + 4, 8); // inside the white disc only
        Assert.Equal((1f, 1f, 1f, 1f), (ring.R, ring.G, ring.B, ring.A));
        // Only the colour is compared, since this pixel lies at the rim of the erased disc, which
        // can lower its alpha.
        var inner = sprite.GetPixel(8 + 1, 8); // the red disc painted over the white
        Assert.Equal((1f, 0f, 0f), (inner.R, inner.G, inner.B));
        // Erasing has to run after both fills; if it ran earlier, they would cover the hole.
        Assert.True(sprite.GetPixel(8, 8).A < 0.5f); // erased at the centre
    }
}
