using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend.Ui;

using Raylib_cs;

/// <summary>
/// One UI font rasterised by raylib, its texture premultiplied and mipmapped. Glyphs are placed where the engine
/// put them: the atlas only supplies each glyph's picture and its offset from the pen position.
/// </summary>
internal sealed unsafe class UiFontAtlas : IDisposable
{
    /// <summary>Atlas size: raylib's font size in pixels (ascender to descender).</summary>
    public const int BaseSize = 72;

    private readonly Dictionary<int, int> _index = new();
    private readonly int[] _ascii = new int[128];
    private Font _font;
    private Texture2D _texture;
    private bool _ownsFont;

    public UiFont Face { get; }
    /// <summary>Atlas pixels per em of the engine's metrics.</summary>
    public float PixelsPerEm { get; private set; }
    /// <summary>Atlas pixels from the top of a glyph's line box down to the baseline.</summary>
    public float BaselinePx { get; private set; }
    public bool IsBuiltin { get; private set; }
    public Texture2D Texture => _texture;
    public int Padding => _font.GlyphPadding;

    private UiFontAtlas(UiFont face) => Face = face;

    public static UiFontAtlas Load(UiFont face, Action<string> log)
    {
        var atlas = new UiFontAtlas(face);
        atlas.LoadInternal(log);
        return atlas;
    }

    private void LoadInternal(Action<string> log)
    {
        if (Face.FilePath != null && File.Exists(Face.FilePath))
        {
            var set = UiFont.AtlasCodepoints.ToArray();
            _font = Raylib.LoadFontEx(Face.FilePath, BaseSize, set, set.Length);
            _ownsFont = _font.GlyphCount > 0 && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!_ownsFont)
        {
            if (Face.FilePath != null) log($"ui: font {Face.FilePath} could not be loaded, using the built-in font");
            _font = Raylib.GetFontDefault();
            IsBuiltin = true;
        }

        for (int i = 0; i < 128; i++) _ascii[i] = -1;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            int cp = _font.Glyphs[i].Value;
            if ((uint)cp < 128u) _ascii[cp] = i;
            _index[cp] = i;
        }

        if (IsBuiltin)
        {
            // The engine lays the built-in face out as 1 em per line, 0.8 above the baseline.
            PixelsPerEm = _font.BaseSize;
            BaselinePx = _font.BaseSize * 0.8f;
        }
        else
        {
            PixelsPerEm = BaseSize / (Face.Ascent - Face.Descent);
            BaselinePx = Face.Ascent * PixelsPerEm;
            // An 'H' sits on the baseline: its picture's bottom edge is the baseline.
            int h = Find('H');
            if (h >= 0) BaselinePx = _font.Glyphs[h].OffsetY + _font.Recs[h].Height;
        }

        // Premultiplied, mipmapped copy of the atlas so small text stays smooth and edges do not darken.
        var image = Raylib.LoadImageFromTexture(_font.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    public int Find(int codepoint)
    {
        if ((uint)codepoint < 128u) return _ascii[codepoint];
        return _index.TryGetValue(codepoint, out int i) ? i : -1;
    }

    /// <summary>
    /// The glyph's quad relative to the pen, in ems (x right, y up), and its texture coordinates; false when the
    /// atlas has no picture for it (a space).
    /// </summary>
    public bool Quad(int codepoint, out Vector2 min, out Vector2 max, out Vector2 uvMin, out Vector2 uvMax)
    {
        min = max = uvMin = uvMax = default;
        int i = Find(codepoint);
        if (i < 0) i = Find('?');
        if (i < 0) return false;
        var rec = _font.Recs[i];
        if (rec.Width <= 0 || rec.Height <= 0) return false;
        var g = _font.Glyphs[i];
        float p = _font.GlyphPadding;
        float k = 1f / PixelsPerEm;
        float left = g.OffsetX - p, right = g.OffsetX + rec.Width + p;
        float top = BaselinePx - (g.OffsetY - p), bottom = BaselinePx - (g.OffsetY + rec.Height + p);
        if (IsBuiltin)
        {
            // Centre the bitmap font's glyph in the fixed advance the engine gave it.
            float shift = (UiFont.BuiltinAdvance * PixelsPerEm - g.AdvanceX) / 2f;
            left += shift; right += shift;
        }
        min = new Vector2(left * k, bottom * k);
        max = new Vector2(right * k, top * k);
        float tw = _texture.Width, th = _texture.Height;
        uvMin = new Vector2((rec.X - p) / tw, (rec.Y + rec.Height + p) / th);
        uvMax = new Vector2((rec.X + rec.Width + p) / tw, (rec.Y - p) / th);
        return true;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
    }
}
