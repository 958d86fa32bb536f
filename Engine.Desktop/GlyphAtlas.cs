using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One rasterised glyph: its atlas texture and texture rectangle, and its quad relative to
/// the pen position on the baseline, in raster pixels, y-up.</summary>
internal readonly struct AtlasGlyph(uint texture, float u0, float v0, float u1, float v1, float left, float top, float width, float height)
{
    public readonly uint Texture = texture;
    public readonly float U0 = u0, V0 = v0, U1 = u1, V1 = v1; // V0 at the glyph's top edge
    public readonly float Left = left, Top = top, Width = width, Height = height;
}

/// <summary>
/// A font file held in memory, rasterised by raylib into atlases per em-size bucket as glyphs are first
/// asked for. Layout never comes from here: the engine's <see cref="ITextMeasurer"/> measures, raylib
/// only paints, so a window draws exactly the layout a headless run computes.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly byte[] data;
    private readonly string fileType;
    private readonly Dictionary<int, GlyphSet> sets = new();

    public FontFace(string path, ITextMeasurer measurer, TrueTypeFont metrics)
    {
        Path = path;
        data = File.ReadAllBytes(path);
        fileType = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (fileType is not (".ttf" or ".otf"))
            throw new InvalidDataException($"Font {path}: raylib draws only .ttf and .otf files (extract one face of a collection first).");
        Measurer = measurer;
        Metrics = metrics;
    }

    public string Path { get; }
    public ITextMeasurer Measurer { get; }
    public TrueTypeFont Metrics { get; }
    internal byte[] Data => data;
    internal string FileType => fileType;

    /// <summary>Atlases rasterised so far, over all sizes (for tests and diagnostics).</summary>
    public int PageCount
    {
        get
        {
            int n = 0;
            foreach (var s in sets.Values) n += s.PageCount;
            return n;
        }
    }

    public IEnumerable<GlyphSet> Sets => sets.Values;

    /// <summary>The glyph set drawing text of the given em size in pixels (nearest whole size, 4…256).</summary>
    public GlyphSet ForSize(float emSize)
    {
        int bucket = Math.Clamp((int)MathF.Round(emSize), 4, 256);
        if (!sets.TryGetValue(bucket, out var set))
        {
            set = new GlyphSet(this, bucket);
            sets.Add(bucket, set);
        }
        return set;
    }

    public void Dispose()
    {
        foreach (var s in sets.Values) s.Dispose();
        sets.Clear();
    }
}

/// <summary>
/// The glyphs of one face at one size bucket, in one or more atlas pages. New code points are
/// rasterised in one batch per text run into a new page (only the new ones, so a frame that shows a
/// new name pays for its few glyphs, not for the whole set); once there are more than
/// <see cref="MaxPages"/> pages they are merged into one, so drawing does not switch textures much.
/// </summary>
internal sealed class GlyphSet : IDisposable
{
    public const int MaxPages = 6;

    private readonly FontFace face;
    private readonly List<Font> pages = new();
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly HashSet<int> absent = new();
    private readonly List<int> scratch = new();
    private readonly int rasterSize;    // raylib's size: the height from descender to ascender
    private readonly float rasterEm;    // pixels per em at that raster size
    private readonly float baseline;    // baseline below the raster line's top, as raylib places it

    public GlyphSet(FontFace face, int emBucket)
    {
        this.face = face;
        EmBucket = emBucket;
        var m = face.Metrics;
        float height = Math.Max(1, m.Ascender + m.Descender);
        rasterSize = Math.Max(1, (int)MathF.Round(emBucket * height / m.UnitsPerEm));
        float scale = rasterSize / height; // stb_truetype's ScaleForPixelHeight
        rasterEm = scale * m.UnitsPerEm;
        baseline = (int)(m.Ascender * scale);
    }

    public int EmBucket { get; }
    public int PageCount => pages.Count;
    public int GlyphCount => glyphs.Count;
    /// <summary>Times pages were rasterised (new pages and merges).</summary>
    public int Rasterisations { get; private set; }

    /// <summary>Canvas pixels per raster pixel when drawing at <paramref name="emSize"/>.</summary>
    public float ScaleFor(float emSize) => emSize / rasterEm;

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    public bool Contains(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Rasterises every code point of the run that is not in an atlas yet and that the font has.</summary>
    public void Ensure(ReadOnlySpan<DrawGlyph> run)
    {
        scratch.Clear();
        foreach (ref readonly var g in run)
        {
            int cp = g.Codepoint;
            if (glyphs.ContainsKey(cp) || absent.Contains(cp) || scratch.Contains(cp)) continue;
            if (!face.Measurer.HasGlyph(cp)) { absent.Add(cp); continue; }
            scratch.Add(cp);
        }
        if (scratch.Count == 0) return;
        if (pages.Count == 0)
        {
            // The first page also takes printable ASCII: digits and latin come up everywhere.
            for (int cp = 0x21; cp < 0x7F; cp++)
                if (!scratch.Contains(cp) && face.Measurer.HasGlyph(cp)) scratch.Add(cp);
        }
        if (pages.Count >= MaxPages)
        {
            foreach (var cp in glyphs.Keys) scratch.Add(cp);
            foreach (var p in pages) Raylib.UnloadFont(p);
            pages.Clear();
            glyphs.Clear();
        }
        AddPage(scratch.ToArray());
    }

    private unsafe void AddPage(int[] codepoints)
    {
        var font = Raylib.LoadFontFromMemory(face.FileType, face.Data, rasterSize, codepoints, codepoints.Length);
        Rasterisations++;
        // raylib answers a failed load with its built-in font instead of an error: catch that here.
        uint defaultTexture = Raylib.GetFontDefault().Texture.Id;
        if (font.Glyphs == null || font.Texture.Id == 0 || font.Texture.Id == defaultTexture || font.GlyphCount != codepoints.Length)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != defaultTexture) Raylib.UnloadFont(font);
            throw new InvalidOperationException(
                $"raylib could not rasterise {codepoints.Length} glyphs of {face.Path} at {rasterSize} px (it fell back to its built-in font)");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        pages.Add(font);
        float tw = font.Texture.Width, th = font.Texture.Height;
        const float pad = 1f; // of raylib's 4 pixels of padding: room for the bilinear filter
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            float x = rec.X - pad, y = rec.Y - pad, w = rec.Width + 2 * pad, h = rec.Height + 2 * pad;
            glyphs[info.Value] = new AtlasGlyph(font.Texture.Id, x / tw, y / th, (x + w) / tw, (y + h) / th,
                info.OffsetX - pad, baseline - (info.OffsetY - pad), w, h);
        }
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadFont(p);
        pages.Clear();
        glyphs.Clear();
    }
}

/// <summary>The faces of the fonts drawn so far, by font file; the default font draws labels without one.</summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<string, FontFace?> faces = new(StringComparer.Ordinal);

    public FontCache(FontAsset defaultFont) => DefaultFont = defaultFont;

    public FontAsset DefaultFont { get; }

    /// <summary>The face for a font asset (its bold file when asked and present); null when it cannot be drawn.</summary>
    public FontFace? Face(FontAsset? font, bool bold)
    {
        font ??= DefaultFont;
        string? path = bold ? font.ResolvedBoldFontPath : null;
        path ??= font.ResolvedFontPath ?? DefaultFont.ResolvedFontPath;
        if (path is null) return null;
        if (faces.TryGetValue(path, out var face)) return face;
        try
        {
            var measurer = font.Measurer as TrueTypeMeasurer;
            var metrics = bold && measurer?.Bold is { } b ? b : measurer?.Regular ?? TrueTypeFont.Load(path);
            face = new FontFace(path, measurer ?? new TrueTypeMeasurer(metrics), metrics);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Font {path} cannot be drawn; its text shows as boxes.");
            Log.Exception(e);
            face = null;
        }
        faces[path] = face;
        return face;
    }

    public IEnumerable<FontFace> Faces => faces.Values.OfType<FontFace>();

    public void Dispose()
    {
        foreach (var f in faces.Values) f?.Dispose();
        faces.Clear();
    }
}
