/*
 * Checks the text label from font file to drawn glyphs: TrueType metrics, markup, colours,
 * wrapping, alignment, best fit and replacement characters. Label puts a text element in the
 * middle of a UiScene canvas. Tests then read the label's own results, such as ShownText and
 * LineCount, or call Draw and look at the glyphs and batches in the first draw list. Expected
 * widths come from the same UiFont the label uses, so those tests hold whichever font is loaded.
 */
using System.Numerics;

namespace KitchenSiege.Engine.Tests.UI;

public sealed class TextTests
{
    /// <summary>
    /// Built from UiFont's own constants, so the metrics test follows if the folder or file name
    /// changes.
    /// </summary>
    private const string Sans = UiFont.SystemFontFolder + "/" + UiFont.RegularFileName;

    [Theory]
    [InlineData(' ', 3, 651)]
    [InlineData('A', 36, 1401)]
    [InlineData('W', 58, 2025)]
    [InlineData('i', 76, 569)]
    [InlineData('\u00e9', 171, 1260)]   // é
    [InlineData('\u20ac', 2948, 1303)]  // €
    public void TrueType_metrics_match_the_font_file(char c, int glyph, int advance)
    {
        // Where the font is not installed the case returns early and passes with nothing compared.
        if (!File.Exists(Sans)) return;   // fonts-dejavu-core is installed by .ci/run
        var m = TrueTypeMetrics.Load(Sans);
        // Values are in font units, 2048 to the em, so an advance of 1401 for 'A' is about 0.684
        // of the font size. The descender is negative because it lies below the baseline.
        Assert.Equal((2048, 1901, -483), (m.UnitsPerEm, m.Ascender, m.Descender));
        Assert.Equal((glyph, advance), (m.GlyphIndex(c), m.Advance(c)));
    }

    [Fact]
    public void Broken_font_files_are_refused_and_the_label_falls_back()
    {
        // Three bytes are shorter than a font header; the 64 zeros below are long enough for one
        // but describe no tables. Both must end in the same exception type.
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(new byte[] { 1, 2, 3 }));
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(new byte[64]));
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, new byte[200]);
            using var _ = new HeadlessHostScope();
            // Unlike Parse, which throws, loading through UiFont reports a bad file as null, so a
            // caller can choose another font.
            Assert.Null(UiFont.FromFile(path));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The constructor does the work by creating a HeadlessHost before the font is read. The host
    /// is not kept, and leaving the using block undoes nothing.
    /// </summary>
    private sealed class HeadlessHostScope : IDisposable
    {
        public HeadlessHostScope() => _ = new HeadlessHost();
        public void Dispose() { }
    }

    /// <summary>
    /// The rectangle is centred on the canvas, so with the default size it runs from -300 to 300
    /// and from -200 to 200 in the glyph positions, which are measured from the canvas centre. Text
    /// starts in its upper-left corner unless a test changes the alignment.
    /// </summary>
    private static Text Label(UiScene ui, string text, float width = 600, float height = 400, float size = 40)
    {
        var t = UiFactory.CreateText(ui.Canvas.Transform, "label", text, size, Color.White, UiAnchor.UpperLeft);
        t.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new(width, height));
        return t;
    }

    /// <summary>
    /// Pairs of source text and the text expected on screen. It is public and static because
    /// MemberData looks it up by name.
    /// </summary>
    public static TheoryData<string, string> Markup => new()
    {
        { "<color=#FF0000>Hot</color> soup", "Hot soup" },
        { "<b>Wave</b> 3", "Wave 3" },
        { "<size=60>Big</size><size=50%>small</size>", "Bigsmall" },
        { "<color=\"red\">quoted</color>", "quoted" },
        { "<COLOR=#0f0>short hex</color>", "short hex" },
        { "a < b and c > d", "a < b and c > d" },          // not markup
        { "<unknown>tag", "<unknown>tag" },                 // unknown tags are text
        { "two<br>lines", "two\nlines" },
        { "<i>slanted</i>", "slanted" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Markup_is_read_and_never_shown(string text, string shown)
    {
        var ui = new UiScene();
        var label = Label(ui, text);
        Assert.Equal(shown, label.ShownText);
        // Spaces and line breaks take room but produce no glyph, so "Wave 3" has six characters
        // and five glyphs.
        int visible = shown.Count(c => c != ' ' && c != '\n');
        ui.Draw();
        Assert.Equal(visible, label.GlyphCount);
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#ff800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#0F0", 0f, 1f, 0f, 1f)]
    [InlineData("#0F08", 0f, 1f, 0f, 136f / 255f)]
    [InlineData("orange", 1f, 0.5f, 0f, 1f)]
    public void Colour_tags_read_hex_and_names(string value, float r, float g, float b, float a)
    {
        var ui = new UiScene();
        Label(ui, $"<color={value}>x</color>");
        // The label is white, so the tag's colour arrives unchanged. Short forms double each
        // digit: the 8 in #0F08 becomes 88 hex, which is 136. The name orange has a green of
        // exactly 0.5, not 128 / 255.
        var glyph = ui.Draw()[0].Glyphs[0];
        Assert.Equal(new Color(r, g, b, a), glyph.Color);
    }

    // A bad opening tag stays text; closing tags are always markup.
    [Theory]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x")]
    public void Bad_colour_tags_stay_text(string text, string shown)
    {
        var ui = new UiScene();
        // GG is not hexadecimal, and five digits match none of the accepted lengths of 3, 4, 6 and
        // 8.
        Assert.Equal(shown, Label(ui, text).ShownText);
    }

    [Fact]
    public void Text_set_from_characters_is_shown_and_read_like_a_string_and_allocates_nothing_once_it_has_room()
    {
        var ui = new UiScene();
        var label = Label(ui, "old");
        label.SetText("<b>12</b>/40");
        ui.Draw();
        Assert.Equal(("12/40", 5), (label.ShownText, label.GlyphCount));
        // TextValue gives back the source with its tags, while ShownText above has them removed.
        Assert.Equal("<b>12</b>/40", label.TextValue);

        // A string set afterwards wins, and characters after it win again.
        label.TextValue = "plain";
        Assert.Equal("plain", label.ShownText);
        label.SetText("3/4");
        Assert.Equal("3/4", label.TextValue);

        // The buffer lives on the stack, so the test itself adds nothing to the measured heap
        // allocations. The longest text written is four characters.
        Span<char> chars = stackalloc char[8];
        // Drawing once before the count starts keeps the cost of the preceding text change out of
        // the measurement.
        ui.Draw();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // From 10 to 59 the number has two digits, so the texts stay four characters long, within
        // the room that the twelve characters set earlier already needed.
        for (int i = 10; i < 60; i++)
        {
            // Writes the digits straight into the span, with no string. For 10, n becomes 2, and
            // the two appends make it 4, giving "10/9".
            i.TryFormat(chars, out int n);
            chars[n++] = '/';
            chars[n++] = '9';
            label.SetText(chars[..n]);
            ui.Draw();
        }
        // Compared before TextValue is read, since that read may have to build a string.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("59/9", label.TextValue);
    }

    [Fact]
    public void Rich_text_can_be_switched_off()
    {
        var ui = new UiScene();
        var label = Label(ui, "<b>x</b>");
        // Switched off after the text was set, so the label must read the same text again under
        // the new setting.
        label.RichText = false;
        Assert.Equal("<b>x</b>", label.ShownText);
    }

    [Fact]
    public void Colour_bold_and_size_tags_style_their_characters()
    {
        var ui = new UiScene();
        var label = Label(ui, "a<color=#00FF0080>b</color><b>c</b><size=80>d</size>", size: 40);
        // A label alpha below one shows that tags multiply it: 0.5 * 128 / 255 is about 0.25 for
        // the second glyph.
        label.Color = new Color(1, 1, 1, 0.5f);

        var glyphs = ui.Draw()[0].Glyphs.ToArray();
        var batches = ui.Draw()[0].Batches.ToArray();

        Assert.Equal(4, glyphs.Length);
        Assert.Equal(new Color(1, 1, 1, 0.5f), glyphs[0].Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f * 128f / 255f), glyphs[1].Color);   // tag alpha times the label's
        Assert.Equal([40f, 40f, 40f, 80f], glyphs.Select(g => g.Size).ToArray());
        // Bold shows as a separate font on a batch, not on the glyph. Batches of other kinds are
        // filtered out before Font is used.
        var fonts = batches.Where(b => b.Kind == UiBatchKind.Glyphs).Select(b => b.Font!.Name).ToArray();
        Assert.Contains(UiFont.Bold.Name, fonts);
        // The bold letter must continue after the one before it, although the font changes between
        // them.
        Assert.True(glyphs[2].Origin.X > glyphs[1].Origin.X);
    }

    [Fact]
    public void Advances_come_from_the_font_so_layout_does_not_depend_on_the_backend()
    {
        var ui = new UiScene();
        var label = Label(ui, "AWi", width: 2000, size: 100);
        var font = label.Font;
        ui.Draw();

        float x0 = label.GlyphPosition(0).X;
        // font.Advance is for size 1, so it is multiplied by 100. The distances must be the plain
        // advances, with no kerning between A and W.
        Assert.Equal(font.Advance('A') * 100, label.GlyphPosition(1).X - x0, 3);
        Assert.Equal(font.Advance('W') * 100, label.GlyphPosition(2).X - label.GlyphPosition(1).X, 3);
        Assert.Equal(font.MeasureWidth("AWi", 100), label.PreferredWidth, 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_splits_words_too_long_for_a_line()
    {
        var ui = new UiScene();
        var font = UiFont.Regular;
        float word = font.MeasureWidth("carrot", 40);
        // Two words and a space fit into two and a half words' width, so the third word wraps. The
        // unbroken text is three words long and has to be split inside, which also gives two
        // lines.
        var label = Label(ui, "carrot carrot carrot", width: word * 2.5f);
        Assert.Equal(2, label.LineCount);

        label.TextValue = "carrotcarrotcarrot";
        Assert.Equal(2, label.LineCount);
        Assert.True(label.TextBlockSize.X <= word * 2.5f + 0.01f);

        // With wrapping off only line breaks count, and the empty line between two of them is a
        // line too, hence four below.
        label.Wrap = false;
        Assert.Equal(1, label.LineCount);
        label.TextValue = "one\ntwo\n\nfour";
        Assert.Equal(4, label.LineCount);
    }

    [Theory]
    [InlineData(UiAnchor.UpperLeft, -300f, 200f)]
    [InlineData(UiAnchor.MiddleCenter, 0f, 0f)]
    [InlineData(UiAnchor.LowerRight, 300f, -200f)]
    public void Alignment_places_the_block_in_the_rectangle(UiAnchor anchor, float expectX, float expectY)
    {
        var ui = new UiScene();
        var label = Label(ui, "Soup", width: 600, height: 400, size: 40);
        label.Alignment = anchor;
        var font = label.Font;
        ui.Draw();

        var size = label.TextBlockSize;
        float left = label.GlyphPosition(0).X;
        float baseline = label.GlyphPosition(0).Y;
        // Works back from the first glyph to the point of the block that the alignment should pin
        // to the rectangle: corner, centre or opposite corner. The last arm stands for LowerRight.
        float blockX = anchor switch { UiAnchor.UpperLeft => left, UiAnchor.MiddleCenter => left + size.X / 2, _ => left + size.X };
        // A glyph's position is on the baseline, so the ascent at size 40 is added to reach the
        // block's top.
        float top = baseline + 40 * font.Ascent;
        float blockY = anchor switch { UiAnchor.UpperLeft => top, UiAnchor.MiddleCenter => top - size.Y / 2, _ => top - size.Y };
        Assert.Equal(expectX, blockX, 2);
        Assert.Equal(expectY, blockY, 2);
    }

    [Fact]
    public void Best_fit_shrinks_text_until_it_fits()
    {
        var ui = new UiScene();
        var label = Label(ui, "Construction placing", width: 200, height: 60, size: 60);
        // Without wrapping, a smaller size is the way left to fit the width.
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 10;
        ui.Draw();

        Assert.True(label.ShownFontSize < 60);
        Assert.True(label.TextBlockSize.X <= 200.01f);
        // The lower bound catches a search that stops too early: the result must use over 90
        // percent of the 200 available.
        Assert.True(label.TextBlockSize.X > 180, $"shrank too far: {label.TextBlockSize.X}");
    }

    [Fact]
    public void Characters_the_font_cannot_show_are_drawn_as_question_marks()
    {
        var ui = new UiScene();
        var label = Label(ui, "a\u4e2db");   // a CJK character is not in the atlas
        // The replacement is already visible in ShownText, one question mark for the one
        // character, before anything is drawn.
        Assert.Equal("a?b", label.ShownText);
    }
}
