namespace Engine;

/// <summary>
/// Measures text with the metrics of a TrueType font file. Bold uses the bold face when one is given,
/// else a synthetic bold: the backend draws the regular glyph twice, <see cref="SyntheticBoldOffset"/>
/// pixels apart, so each advance grows by that offset.
/// </summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    public TrueTypeFont Regular { get; }
    public TrueTypeFont? Bold { get; }

    public TrueTypeMeasurer(TrueTypeFont regular, TrueTypeFont? bold = null)
    {
        Regular = regular ?? throw new ArgumentNullException(nameof(regular));
        Bold = bold;
    }

    /// <summary>Horizontal smear of a synthetic bold glyph at the pixel size.</summary>
    public static float SyntheticBoldOffset(float fontSize) => MathF.Max(1f, fontSize / 24f);

    private TrueTypeFont Face(bool bold) => bold && Bold != null ? Bold : Regular;

    public FontLineMetrics GetLineMetrics(float fontSize, bool bold)
    {
        var f = Face(bold);
        var scale = fontSize / f.UnitsPerEm;
        return new FontLineMetrics(f.Ascender * scale, f.Descender * scale, f.LineGap * scale,
            f.StrikeoutPosition * scale, f.StrikeoutSize * scale);
    }

    public float GetAdvance(int codepoint, float fontSize, bool bold)
    {
        var f = Face(bold);
        var advance = f.GetAdvanceUnits(f.GetGlyphIndex(codepoint)) * fontSize / f.UnitsPerEm;
        return bold && Bold == null ? advance + SyntheticBoldOffset(fontSize) : advance;
    }

    public bool HasGlyph(int codepoint) => Regular.GetGlyphIndex(codepoint) != 0;
}
