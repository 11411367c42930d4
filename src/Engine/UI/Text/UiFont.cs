namespace KitchenSiege.Engine;

/// <summary>
/// A typeface for UI text. Metrics come from the TrueType file itself, so the engine lays text out the same
/// headless and in the window; the backend only draws each glyph where the engine put it. Without the font
/// files the built-in face is used: fixed-width metrics the backend reproduces with raylib's own font.
/// </summary>
public sealed class UiFont
{
    public const string RegularFileName = "DejaVuSans.ttf";
    public const string BoldFileName = "DejaVuSans-Bold.ttf";

    /// <summary>Debian's fonts-dejavu-core puts the files here.</summary>
    public const string SystemFontFolder = "/usr/share/fonts/truetype/dejavu";

    private static UiFont? _regular, _bold, _builtin;
    private static readonly int[] AtlasSet = BuildAtlasSet();

    private readonly TrueTypeMetrics? _metrics;
    private readonly float[] _asciiAdvance = new float[128];
    private readonly float _emScale;

    public string Name { get; }
    /// <summary>The TrueType file, or null for the built-in face.</summary>
    public string? FilePath { get; }
    public bool IsBuiltin => _metrics == null;
    public bool IsBold { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }
    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descent { get; }
    public float LineGap { get; }
    /// <summary>Baseline-to-baseline distance of single-spaced lines, in ems.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    private UiFont(string name, string? path, TrueTypeMetrics? metrics, bool bold)
    {
        Name = name;
        FilePath = path;
        _metrics = metrics;
        IsBold = bold;
        if (metrics == null)
        {
            Ascent = 0.8f; Descent = -0.2f; LineGap = 0f;
            for (int c = 0; c < 128; c++) _asciiAdvance[c] = BuiltinAdvance;
            return;
        }
        _emScale = 1f / metrics.UnitsPerEm;
        Ascent = metrics.Ascender * _emScale;
        Descent = metrics.Descender * _emScale;
        LineGap = metrics.LineGap * _emScale;
        for (int c = 0; c < 128; c++) _asciiAdvance[c] = metrics.Advance(c) * _emScale;
    }

    /// <summary>Every character of the built-in face is this many ems wide.</summary>
    public const float BuiltinAdvance = 0.6f;

    public static UiFont Regular => _regular ??= Find(RegularFileName, bold: false) ?? Builtin;
    /// <summary>The bold face; the regular one (drawn thicker by the backend) when the file is missing.</summary>
    public static UiFont Bold => _bold ??= Find(BoldFileName, bold: true) ?? Regular;
    public static UiFont Builtin => _builtin ??= new UiFont("builtin", null, null, false);

    /// <summary>Load a TrueType file; null (logged) when it cannot be read.</summary>
    public static UiFont? FromFile(string path, bool bold = false)
    {
        try
        {
            var metrics = TrueTypeMetrics.Load(path);
            return new UiFont(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), metrics, bold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            EngineRuntime.CurrentOrNull?.Log.Write(LogLevel.Warning, $"Font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Folders searched for the font files: the program's Content/Fonts, then the system's.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        yield return SystemFontFolder;
    }

    private static UiFont? Find(string file, bool bold)
    {
        foreach (var folder in SearchFolders())
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path)) return FromFile(path, bold);
        }
        return null;
    }

    /// <summary>Characters the backend rasterises; anything else is laid out and drawn as '?'.</summary>
    public static ReadOnlySpan<int> AtlasCodepoints => AtlasSet;

    public bool CanShow(int codepoint)
    {
        if (_metrics == null) return codepoint >= 32 && codepoint < 127;
        if (Array.BinarySearch(AtlasSet, codepoint) < 0) return false;
        return _metrics.HasGlyph(codepoint);
    }

    /// <summary>The character actually shown for <paramref name="codepoint"/>.</summary>
    public int Shown(int codepoint) => CanShow(codepoint) ? codepoint : '?';

    /// <summary>Advance of a character that <see cref="CanShow"/>, in ems.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 128u) return _asciiAdvance[codepoint];
        return _metrics == null ? BuiltinAdvance : _metrics.Advance(codepoint) * _emScale;
    }

    /// <summary>Width of one unstyled line at <paramref name="size"/> (ems in canvas units).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(Shown(cp));
        }
        return w * size;
    }

    private static int[] BuildAtlasSet()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191,
                     0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2665, 0x266A, 0x221E, 0x2212 })
            set.Add(c);
        var a = new int[set.Count];
        set.CopyTo(a);
        return a;
    }

    public override string ToString() => Name;
}
