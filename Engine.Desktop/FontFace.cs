namespace Engine.Desktop;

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
        {
            throw new InvalidDataException($"Font {path}: raylib draws only .ttf and .otf files (extract one face of a collection first).");
        }

        Measurer = measurer;
        Metrics = metrics;
    }

    public string Path { get; }
    /// <summary>Set once raylib failed to rasterise this face; its text then draws as boxes.</summary>
    public bool Broken { get; set; }
    public ITextMeasurer Measurer { get; }
    public TrueTypeFont Metrics { get; }
    internal byte[] Data => data;
    internal string FileType => fileType;

    /// <summary>Bytes of the atlas textures of every size (two per pixel: white and coverage).</summary>
    public long PageBytes => sets.Values.Sum(s => s.PageBytes);

    /// <summary>Atlases rasterised so far, over all sizes (for tests and diagnostics).</summary>
    public int PageCount
    {
        get
        {
            var n = 0;
            foreach (var s in sets.Values)
            {
                n += s.PageCount;
            }

            return n;
        }
    }

    public IEnumerable<GlyphSet> Sets => sets.Values;

    /// <summary>The glyph set drawing text of the given em size in pixels (nearest whole size, 4…256).</summary>
    public GlyphSet ForSize(float emSize, int pageSize = 0)
    {
        var bucket = Math.Clamp((int)MathF.Round(emSize), 4, 256);
        if (!sets.TryGetValue(bucket, out var set))
        {
            set = new GlyphSet(this, bucket, pageSize);
            sets.Add(bucket, set);
        }
        return set;
    }

    public void Dispose()
    {
        foreach (var s in sets.Values)
        {
            s.Dispose();
        }

        sets.Clear();
    }
}
