/*
 * Turns label text into two parallel arrays, a code point and a style index per shown character,
 * plus the list of styles those indexes point to. Parse walks the text once, and TryTag changes
 * the state that open tags leave behind: a bold count and the colour and size stacks. Add folds
 * that state into a style only when a character arrives. The results stay in the parser's public
 * fields until the next Parse, and Text measures, breaks and draws from them.
 */
using System.Globalization;

namespace KitchenSiege.Engine;

/// <summary>Style of a run of characters after the markup is read.</summary>
internal struct TextStyle
{
    /// <summary>
    /// In the same units as the baseSize given to Parse; Text multiplies it by its own scale when
    /// it shrinks a label, so a new fit needs no new parse.
    /// </summary>
    public float Size;
    public bool Bold;
    /// <summary>
    /// False when no colour tag is open. Text then draws with the label's own colour, and the white
    /// stored in Color is not used.
    /// </summary>
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Reads the markup of a label: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;b&gt;, &lt;i&gt; (read, not drawn
/// slanted), &lt;size=N&gt;, &lt;size=N%&gt;, &lt;size=+N&gt; and their closing tags, and &lt;br&gt;. Tags are never shown;
/// anything else between angle brackets is plain text. Buffers are reused, so re-reading allocates nothing.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// Only the first Count entries are valid; later ones may be left from a longer text. Growing
    /// replaces both arrays, so fetch them again after a Parse.
    /// </summary>
    public int[] Chars = new int[64];
    public int[] StyleOf = new int[64];
    public int Count;
    /// <summary>
    /// One entry per change of style, in text order. A style that comes back after another gets a
    /// new entry, since Add compares with the latest only.
    /// </summary>
    public readonly List<TextStyle> Styles = new();

    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();

    public void Parse(ReadOnlySpan<char> text, float baseSize, bool baseBold, bool rich)
    {
        Count = 0;
        Styles.Clear();
        _colors.Clear();
        _sizes.Clear();
        int bold = baseBold ? 1 : 0;
        int style = -1;
        // Starts true so that the first character creates style 0.
        bool styleDirty = true;

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                // The nearest closing bracket ends the candidate. If TryTag refuses it, only the
                // opening bracket is added as text and scanning resumes at the next character, so
                // a real tag further on is still found.
                int rest = text[(i + 1)..].IndexOf('>');
                int close = rest < 0 ? -1 : i + 1 + rest;
                if (close > i && TryTag(text.Slice(i + 1, close - i - 1), baseSize, ref bold, out bool lineBreak))
                {
                    styleDirty = true;
                    i = close;
                    // The break goes through Add like a typed newline, so it has a style too, from
                    // which Text takes the height of an empty line.
                    if (lineBreak) Add('\n', ref style, ref styleDirty, baseSize, bold);
                    continue;
                }
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            // Dropped so that a CR LF pair gives one line break.
            if (cp == '\r') continue;
            Add(cp, ref style, ref styleDirty, baseSize, bold);
        }
    }

    private void Add(int cp, ref int style, ref bool dirty, float baseSize, int bold)
    {
        if (dirty)
        {
            var s = new TextStyle
            {
                Size = _sizes.Count > 0 ? _sizes[^1] : baseSize,
                Bold = bold > 0,
                HasColor = _colors.Count > 0,
                Color = _colors.Count > 0 ? _colors[^1] : Color.White,
            };
            // Tags that cancel out, such as bold opened and closed with nothing between, reuse the
            // current entry.
            if (style < 0 || !Same(Styles[style], s))
            {
                Styles.Add(s);
                style = Styles.Count - 1;
            }
            dirty = false;
        }
        if (Count == Chars.Length)
        {
            Array.Resize(ref Chars, Count * 2);
            Array.Resize(ref StyleOf, Count * 2);
        }
        Chars[Count] = cp;
        StyleOf[Count] = style;
        Count++;
    }

    private static bool Same(in TextStyle a, in TextStyle b)
        => a.Size == b.Size && a.Bold == b.Bold && a.HasColor == b.HasColor && a.Color == b.Color;

    /// <summary>
    /// Returns false for anything that isn't a valid tag, leaving the state untouched so the caller
    /// can show it as text. A closing tag with nothing open still counts as a tag and is swallowed.
    /// </summary>
    private bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref int bold, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "/b")) { if (bold > 0) bold--; return true; }
        if (Is(tag, "i") || Is(tag, "/i")) return true;
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /")) { lineBreak = true; return true; }
        if (Is(tag, "/color")) { if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1); return true; }
        if (Is(tag, "/size")) { if (_sizes.Count > 0) _sizes.RemoveAt(_sizes.Count - 1); return true; }

        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];

        if (Is(name, "color"))
        {
            if (!TryColor(value, out var c)) return false;
            _colors.Add(c);
            return true;
        }
        if (Is(name, "size"))
        {
            float current = _sizes.Count > 0 ? _sizes[^1] : baseSize;
            if (!TrySize(value, baseSize, current, out float size)) return false;
            _sizes.Add(size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// With a base of 36 and a current size of 18, "50%" gives 18, "+4" gives 22, "-4" gives 14 and
    /// "20px" gives 20. Percentages refer to the base even inside another size tag, and results
    /// below zero become 0.
    /// </summary>
    private static bool TrySize(ReadOnlySpan<char> v, float baseSize, float current, out float size)
    {
        size = current;
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        bool percent = v.EndsWith("%");
        if (percent) v = v[..^1];
        bool relative = v.Length > 0 && (v[0] == '+' || (v[0] == '-' && !percent));
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n)) return false;
        size = percent ? baseSize * n / 100f : relative ? current + n : n;
        size = MathF.Max(size, 0f);
        return true;
    }

    internal static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            // #RGB, #RGBA, #RRGGBB or #RRGGBBAA, read without building strings.
            var hex = v[1..];
            bool shortForm = hex.Length is 3 or 4;
            if (!shortForm && hex.Length is not (6 or 8)) return false;
            int digits = shortForm ? 1 : 2;
            int channels = hex.Length / digits;
            Span<float> ch = stackalloc float[4] { 1f, 1f, 1f, 1f };
            for (int i = 0; i < channels; i++)
            {
                int value = 0;
                for (int d = 0; d < digits; d++)
                {
                    int h = HexDigit(hex[i * digits + d]);
                    if (h < 0) return false;
                    value = value * 16 + h;
                }
                // Repeats the digit, as 8 becomes 88 in hex: 8 * 17 = 136. So #F80 reads as 255,
                // 136, 0, with alpha left at 1.
                if (shortForm) value *= 17;
                ch[i] = value / 255f;
            }
            c = new Color(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        foreach (var (name, color) in Named)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { c = color; return true; }
        return false;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static readonly (string, Color)[] Named =
    [
        ("white", Color.White), ("black", Color.Black), ("red", new Color(1, 0, 0)), ("green", new Color(0, 0.5f, 0)),
        ("lime", new Color(0, 1, 0)), ("blue", new Color(0, 0, 1)), ("yellow", new Color(1, 0.92f, 0.016f)),
        ("orange", new Color(1, 0.5f, 0)), ("purple", new Color(0.5f, 0, 0.5f)), ("cyan", new Color(0, 1, 1)),
        ("magenta", new Color(1, 0, 1)), ("grey", new Color(0.5f, 0.5f, 0.5f)), ("gray", new Color(0.5f, 0.5f, 0.5f)),
        ("brown", new Color(0.65f, 0.16f, 0.16f)), ("pink", new Color(1, 0.75f, 0.8f)),
    ];
}
