namespace Engine.Desktop;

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
        var path = bold ? font.ResolvedBoldFontPath : null;
        path ??= font.ResolvedFontPath ?? DefaultFont.ResolvedFontPath;
        if (path is null)
        {
            return null;
        }

        if (faces.TryGetValue(path, out var face))
        {
            return face is { Broken: false } ? face : null;
        }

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
        foreach (var f in faces.Values)
        {
            f?.Dispose();
        }

        faces.Clear();
    }
}
