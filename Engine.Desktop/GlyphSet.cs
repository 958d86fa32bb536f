using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The glyphs of one face at one size bucket. Code points are rasterised by raylib (stb_truetype) the
/// first time a text run needs them, in one batch per run, and copied into the free space of an atlas
/// texture of this set: nothing is ever rasterised twice, and a new name typed by the player costs
/// only its own few glyphs. When an atlas is full a further one is opened.
/// </summary>
internal sealed class GlyphSet : IDisposable
{
    private const int Padding = 2; // transparent border around each glyph for the bilinear filter

    private readonly FontFace face;
    private readonly List<Raylib_cs.Texture2D> pages = new();
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly HashSet<int> absent = new();
    private readonly List<int> scratch = new();
    private readonly int rasterSize;    // raylib's size: the height from descender to ascender
    private readonly float rasterEm;    // pixels per em at that raster size
    private readonly float baseline;    // baseline below the raster line's top, as raylib places it
    private readonly int pageSize;      // the largest atlas this set opens
    private int openPage;               // the size of the atlas glyphs go into now
    private byte[] pixels = [];
    private int shelfX, shelfY, shelfHeight;

    public GlyphSet(FontFace face, int emBucket, int pageSize = 0)
    {
        this.face = face;
        EmBucket = emBucket;
        var m = face.Metrics;
        float height = Math.Max(1, m.Ascender + m.Descender);
        rasterSize = Math.Max(1, (int)MathF.Round(emBucket * height / m.UnitsPerEm));
        var scale = rasterSize / height; // stb_truetype's ScaleForPixelHeight
        rasterEm = scale * m.UnitsPerEm;
        baseline = (int)(m.Ascender * scale);
        // Room for about a thousand glyphs per atlas; 2048 is the most every GL 3.3 driver takes.
        this.pageSize = pageSize > 0 ? pageSize : rasterSize <= 40 ? 1024 : 2048;
        // Most sizes draw a few dozen glyphs: the first atlas is small (ASCII and a run fit) and each further
        // one twice the last, so a label size of its own no longer holds megabytes of empty atlas.
        var cell = rasterSize + 2 * Padding + 2;
        // Twelve cells a side; above 512 px, ten (room for ASCII and a title's run), so a large heading size
        // takes 1024 px (2 MB) rather than 2048 (8 MB) for its hundred glyphs.
        var first = Math.Min((int)RoundUp(cell * 12), Math.Max(512, (int)RoundUp(cell * 10)));
        firstPage = pageSize > 0 ? pageSize : Math.Min(this.pageSize, Math.Max(256, first));
    }

    private readonly int firstPage;

    private static uint RoundUp(int pixels) => System.Numerics.BitOperations.RoundUpToPowerOf2((uint)pixels);

    public int EmBucket { get; }
    public int PageCount => pages.Count;
    public long PageBytes => pages.Sum(p => 2L * p.Width * p.Height);
    public int GlyphCount => glyphs.Count;
    /// <summary>Batches of glyphs rasterised so far.</summary>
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
            var cp = g.Codepoint;
            if (glyphs.ContainsKey(cp) || absent.Contains(cp) || scratch.Contains(cp))
            {
                continue;
            }

            if (cp <= 0xFFFF && char.IsWhiteSpace((char)cp)) { glyphs[cp] = default; continue; } // no ink to draw
            if (!face.Measurer.HasGlyph(cp)) { absent.Add(cp); continue; }
            scratch.Add(cp);
        }
        if (scratch.Count == 0)
        {
            return;
        }

        if (glyphs.Count == 0)
        {
            // The first batch also takes printable ASCII: digits and latin come up everywhere.
            for (var cp = 0x21; cp < 0x7F; cp++)
            {
                if (!scratch.Contains(cp) && face.Measurer.HasGlyph(cp))
                {
                    scratch.Add(cp);
                }
            }
        }
        Rasterise(scratch);
    }

    private unsafe void Rasterise(List<int> codepoints)
    {
        var count = codepoints.Count;
        var list = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = face.Data)
        fixed (int* cps = list)
        {
            infos = Raylib.LoadFontData(data, face.Data.Length, rasterSize, cps, count, FontType.Default);
        }

        Rasterisations++;
        if (infos == null)
        {
            throw new InvalidOperationException($"raylib could not rasterise {face.Path} at {rasterSize} px (stb_truetype refused the font data)");
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var info = infos[i];
                if (info.Value != list[i])
                {
                    throw new InvalidOperationException($"raylib rasterised U+{info.Value:X4} where U+{list[i]:X4} was asked for in {face.Path}");
                }

                Place(info);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, count);
        }
    }

    private unsafe void Place(in GlyphInfo info)
    {
        var image = info.Image;
        int w = image.Width, h = image.Height;
        if (w <= 0 || h <= 0 || image.Data == null)
        {
            glyphs[info.Value] = new AtlasGlyph(0, 0, 0, 0, 0, 0, 0, 0, 0);
            return;
        }
        int cw = w + 2 * Padding, ch = h + 2 * Padding;
        if (cw > pageSize || ch > pageSize)
        {
            throw new InvalidOperationException($"glyph U+{info.Value:X4} of {face.Path} at {rasterSize} px does not fit an atlas of {pageSize} px");
        }

        if (pages.Count == 0)
        {
            NewPage(Math.Max(cw, ch));
        }

        if (shelfX + cw > openPage)
        {
            // Next shelf.
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + ch > openPage)
        {
            NewPage(Math.Max(cw, ch)); // this atlas is full
        }

        int x = shelfX, y = shelfY;
        shelfX += cw;
        shelfHeight = Math.Max(shelfHeight, ch);

        // Glyph coverage becomes white with alpha, in a cell with a clear border.
        var size = cw * ch * 2;
        if (pixels.Length < size)
        {
            pixels = new byte[Math.Max(size, 64 * 64 * 2)];
        }

        Array.Clear(pixels, 0, size);
        var source = (byte*)image.Data;
        var grey = image.Format == PixelFormat.UncompressedGrayscale;
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var o = ((row + Padding) * cw + col + Padding) * 2;
                pixels[o] = 255;
                pixels[o + 1] = grey ? source[row * w + col] : source[(row * w + col) * 2 + 1];
            }
        }
        var page = pages[^1];
        fixed (byte* p = pixels)
        {
            Rlgl.UpdateTexture(page.Id, x, y, cw, ch, PixelFormat.UncompressedGrayAlpha, p);
        }

        var inv = 1f / openPage;
        glyphs[info.Value] = new AtlasGlyph(page.Id, x * inv, y * inv, (x + cw) * inv, (y + ch) * inv,
            info.OffsetX - Padding, ScreenSpace.AboveBaseline(baseline, info.OffsetY - Padding), cw, ch);
    }

    private unsafe void NewPage(int cell)
    {
        var size = pages.Count == 0 ? firstPage : Math.Min(pageSize, openPage * 2);
        while (size < cell && size < pageSize)
        {
            size *= 2;
        }
        // Cleared so the filter never reads stray texels beside a glyph's border; zeroed pages cost no copy.
        var zeros = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(size * size * 2));
        uint id;
        try
        {
            id = Rlgl.LoadTexture(zeros, size, size, PixelFormat.UncompressedGrayAlpha, 1);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(zeros);
        }
        if (id == 0)
        {
            throw new InvalidOperationException($"no glyph atlas of {size} px could be created for {face.Path}");
        }

        openPage = size;
        var texture = new Raylib_cs.Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
        shelfX = shelfY = shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var p in pages)
        {
            Rlgl.UnloadTexture(p.Id);
        }

        pages.Clear();
        glyphs.Clear();
    }
}
