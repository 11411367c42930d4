using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// A text label: font size in canvas units (the em), colour, alignment in its rectangle, word wrapping, and
/// rich-text markup (&lt;color&gt;, &lt;b&gt;, &lt;size&gt;) read into styles and never shown. Layout uses the font's own
/// metrics, so it is the same headless and in the window. Lets the pointer through unless
/// <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private struct Placed
    {
        public int Codepoint;
        public Vector2 Pen;
        public float Size;
        public int Style;
    }

    private struct Line
    {
        public int Start, End;      // chars [Start, End)
        public float Width;
        public float Size;          // largest size on the line
    }

    private string _text = "";
    // Set through SetText: the characters live here and the string is made only when someone asks for it.
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _inChars;
    private float _fontSize = 36f;
    private UiFont? _font;
    private bool _bold;
    private UiAnchor _alignment = UiAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _rich = true;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private float _minFontSize = 10f;

    private readonly RichTextParser _parser = new();
    private Placed[] _placed = new Placed[32];
    private int _placedCount;
    private readonly List<Line> _lines = new();
    private float[] _advance = new float[64];
    private bool _parsed, _laidOut;
    private Vector2 _laidSize;
    private float _shownSize;
    private float _blockWidth, _blockHeight;

    public Text() : base(raycastTarget: false) { }

    /// <summary>The text, markup included.</summary>
    public string TextValue
    {
        get
        {
            if (_inChars)
            {
                _text = new string(_chars, 0, _charCount);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_inChars)
            {
                bool same = value.AsSpan().SequenceEqual(Chars);
                _inChars = false;
                _text = value;
                if (!same) Invalidate(true);
                return;
            }
            if (!ReferenceEquals(value, _text) && value != _text) { _text = value; Invalidate(true); }
        }
    }

    /// <summary>
    /// Set the text from characters, for a label that changes often (a counter): nothing is allocated unless the
    /// text grows past what it has held, and <see cref="TextValue"/> makes its string only when read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _inChars = true;
        Invalidate(true);
    }

    private ReadOnlySpan<char> Chars => _inChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>The em size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (float.IsFinite(value) && value > 0 && value != _fontSize) { _fontSize = value; Invalidate(true); } }
    }

    /// <summary>The typeface; <see cref="UiFont.Regular"/> when unset.</summary>
    public UiFont Font
    {
        get => _font ?? UiFont.Regular;
        set { if (!ReferenceEquals(value, _font)) { _font = value; Invalidate(true); } }
    }

    /// <summary>The whole label in bold (the &lt;b&gt; tag makes a part bold).</summary>
    public bool Bold { get => _bold; set { if (value != _bold) { _bold = value; Invalidate(true); } } }

    public UiAnchor Alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; Invalidate(false); } } }

    /// <summary>Break lines at spaces (or inside a word too long for a line) to stay within the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { if (value != _wrap) { _wrap = value; Invalidate(false); } } }

    public bool RichText { get => _rich; set { if (value != _rich) { _rich = value; Invalidate(true); } } }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (float.IsFinite(value) && value > 0 && value != _lineSpacing) { _lineSpacing = value; Invalidate(false); } }
    }

    /// <summary>Shrink the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (value != _bestFit) { _bestFit = value; Invalidate(false); } } }

    public float MinFontSize
    {
        get => _minFontSize;
        set { if (float.IsFinite(value) && value > 0) { _minFontSize = value; Invalidate(false); } }
    }

    /// <summary>A copy of the text drawn behind it, offset by <see cref="ShadowOffset"/> canvas units; none while the offset is zero.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);
    public Vector2 ShadowOffset { get; set; }

    /// <summary>The characters shown, markup removed.</summary>
    public string ShownText
    {
        get
        {
            EnsureParsed();
            var sb = new System.Text.StringBuilder(_parser.Count);
            for (int i = 0; i < _parser.Count; i++) sb.Append(char.ConvertFromUtf32(_parser.Chars[i]));
            return sb.ToString();
        }
    }

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            float best = 0, line = 0;
            for (int i = 0; i < _parser.Count; i++)
            {
                if (_parser.Chars[i] == '\n') { best = MathF.Max(best, line); line = 0; continue; }
                line += _advance[i];
            }
            return MathF.Max(best, line);
        }
    }

    /// <summary>Height of the text laid out at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout(RectTransform.Rect, fitting: false);
            return _blockHeight;
        }
    }

    /// <summary>The size the text is drawn at after <see cref="BestFit"/>.</summary>
    public float ShownFontSize { get { EnsureLayout(RectTransform.Rect, true); return _shownSize; } }

    public int LineCount { get { EnsureLayout(RectTransform.Rect, true); return _lines.Count; } }

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 TextBlockSize { get { EnsureLayout(RectTransform.Rect, true); return new Vector2(_blockWidth, _blockHeight); } }

    /// <summary>Pen positions of the drawn characters (spaces excluded), in the element's space, for tests and carets.</summary>
    public int GlyphCount { get { EnsureLayout(RectTransform.Rect, true); return _placedCount; } }

    public Vector2 GlyphPosition(int index)
    {
        EnsureLayout(RectTransform.Rect, true);
        return _placed[index].Pen;
    }

    /// <summary>The pen position after the last character (where a caret goes).</summary>
    public Vector2 EndPosition
    {
        get
        {
            var rect = RectTransform.Rect;
            EnsureLayout(rect, true);
            return _end;
        }
    }

    private Vector2 _end;

    private void Invalidate(bool reparse)
    {
        if (reparse) _parsed = false;
        _laidOut = false;
    }

    private void EnsureParsed()
    {
        if (_parsed) return;
        _parser.Parse(Chars, _fontSize, _bold, _rich);
        var regular = Font;
        var bold = BoldFace(regular);
        if (_advance.Length < _parser.Count) _advance = new float[Math.Max(_parser.Count, _advance.Length * 2)];
        for (int i = 0; i < _parser.Count; i++)
        {
            var st = _parser.Styles[_parser.StyleOf[i]];
            var face = st.Bold ? bold : regular;
            int cp = _parser.Chars[i];
            if (cp == '\n' || cp == '\t') cp = ' ';
            cp = face.Shown(cp);
            if (_parser.Chars[i] != '\n') _parser.Chars[i] = cp;
            _advance[i] = face.Advance(cp) * st.Size;
        }
        _parsed = true;
        _laidOut = false;
    }

    private UiFont BoldFace(UiFont regular) => ReferenceEquals(regular, UiFont.Regular) ? UiFont.Bold : regular;

    private void EnsureLayout(Rect rect, bool fitting)
    {
        EnsureParsed();
        var size = new Vector2(rect.Width, rect.Height);
        if (_laidOut && size == _laidSize && (fitting || !_bestFit)) { PlaceBlock(rect); return; }

        float fontSize = _fontSize;
        BreakLines(rect.Width, fontSize);
        if (fitting && _bestFit && !Fits(rect, fontSize))
        {
            float lo = MathF.Min(_minFontSize, _fontSize), hi = _fontSize;
            for (int i = 0; i < 8; i++)
            {
                float mid = (lo + hi) / 2f;
                BreakLines(rect.Width, mid);
                if (Fits(rect, mid)) lo = mid; else hi = mid;
            }
            fontSize = lo;
            BreakLines(rect.Width, fontSize);
        }
        _shownSize = fontSize;
        _laidSize = size;
        _laidOut = fitting || !_bestFit;
        PlaceBlock(rect);
    }

    private bool Fits(Rect rect, float fontSize)
    {
        if (_blockHeight > rect.Height + 0.01f) return false;
        for (int i = 0; i < _lines.Count; i++) if (_lines[i].Width > rect.Width + 0.01f) return false;
        return true;
    }

    /// <summary>Split into lines at newlines and, when wrapping, at the last space that keeps a line within <paramref name="width"/>.</summary>
    private void BreakLines(float width, float fontSize)
    {
        float k = fontSize / _fontSize;
        _lines.Clear();
        int n = _parser.Count;
        var chars = _parser.Chars;
        int start = 0;
        while (start <= n)
        {
            float w = 0;
            int lastSpace = -1;
            float widthAtSpace = 0;
            int i = start;
            int end = n, next = n + 1;
            for (; i < n; i++)
            {
                int cp = chars[i];
                if (cp == '\n') { end = i; next = i + 1; break; }
                float adv = _advance[i] * k;
                if (_wrap && width > 0 && w + adv > width + 0.01f && i > start && cp != ' ')
                {
                    if (lastSpace >= start) { end = lastSpace; next = lastSpace + 1; w = widthAtSpace; }
                    else { end = i; next = i; }
                    break;
                }
                if (cp == ' ') { lastSpace = i; widthAtSpace = w; }
                w += adv;
            }
            if (i >= n) { end = n; next = n + 1; }
            AddLine(start, end, k);
            start = next;
        }
        _blockWidth = 0;
        _blockHeight = 0;
        var font = Font;
        for (int l = 0; l < _lines.Count; l++)
        {
            _blockWidth = MathF.Max(_blockWidth, _lines[l].Width);
            float step = _lines[l].Size * font.LineHeight;
            _blockHeight += l < _lines.Count - 1 ? step * _lineSpacing : step;
        }
    }

    private void AddLine(int start, int end, float k)
    {
        float w = 0, size = 0;
        int last = end;
        while (last > start && _parser.Chars[last - 1] == ' ') last--;   // trailing spaces take no room
        for (int i = start; i < end; i++)
        {
            size = MathF.Max(size, _parser.Styles[_parser.StyleOf[i]].Size * k);
            if (i < last) w += _advance[i] * k;
        }
        if (size <= 0)
        {
            int s = start < _parser.Count ? _parser.StyleOf[start] : (_parser.Count > 0 ? _parser.StyleOf[_parser.Count - 1] : -1);
            size = (s >= 0 ? _parser.Styles[s].Size : _fontSize) * k;
        }
        _lines.Add(new Line { Start = start, End = end, Width = w, Size = size });
    }

    private void PlaceBlock(Rect rect)
    {
        _placedCount = 0;
        var font = Font;
        int ax = (int)_alignment % 3, ay = (int)_alignment / 3;
        float top = ay switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2f + _blockHeight / 2f,
            _ => rect.Y + _blockHeight,
        };
        float y = top;
        float fontScale = _shownSize / _fontSize;
        _end = new Vector2(rect.X, top - font.Ascent * _fontSize);
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float baseline = y - line.Size * (font.Ascent + font.LineGap / 2f);
            float x = ax switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2f,
                _ => rect.XMax - line.Width,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = _parser.Chars[i];
                float adv = _advance[i] * fontScale;
                if (cp != ' ' && cp != '\n')
                {
                    if (_placedCount == _placed.Length) Array.Resize(ref _placed, _placed.Length * 2);
                    int style = _parser.StyleOf[i];
                    _placed[_placedCount++] = new Placed
                    {
                        Codepoint = cp,
                        Pen = new Vector2(x, baseline),
                        Size = _parser.Styles[style].Size * fontScale,
                        Style = style,
                    };
                }
                x += adv;
            }
            _end = new Vector2(x, baseline);
            y -= line.Size * font.LineHeight * _lineSpacing;
        }
    }

    protected internal override void Populate(UiMeshBuilder builder, Rect rect)
    {
        EnsureLayout(rect, true);
        if (_placedCount == 0) return;
        var regular = Font;
        var boldFace = BoldFace(regular);
        bool fauxBold = ReferenceEquals(boldFace, regular);
        var color = DrawColor;
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
        {
            var sc = new Color(ShadowColor.R, ShadowColor.G, ShadowColor.B, ShadowColor.A * color.A);
            Emit(builder, regular, boldFace, fauxBold, sc, ShadowOffset, shadow: true);
        }
        Emit(builder, regular, boldFace, fauxBold, color, Vector2.Zero, shadow: false);
    }

    private void Emit(UiMeshBuilder b, UiFont regular, UiFont boldFace, bool fauxBold, Color color, Vector2 offset, bool shadow)
    {
        for (int i = 0; i < _placedCount; i++)
        {
            ref var p = ref _placed[i];
            var st = _parser.Styles[p.Style];
            var c = color;
            if (st.HasColor && !shadow) c = new Color(st.Color.R, st.Color.G, st.Color.B, st.Color.A * color.A);
            if (st.Bold) b.Glyph(boldFace, fauxBold, p.Codepoint, p.Pen + offset, p.Size, c);
            else b.Glyph(regular, false, p.Codepoint, p.Pen + offset, p.Size, c);
        }
    }
}
