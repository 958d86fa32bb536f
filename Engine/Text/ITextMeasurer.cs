namespace Engine;

/// <summary>Vertical metrics of one font at one pixel size, in pixels, y-up (descent is positive below the baseline).</summary>
public readonly record struct FontLineMetrics(
    float Ascent,
    float Descent,
    float LineGap,
    float StrikeoutPosition,
    float StrikeoutThickness)
{
    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}

/// <summary>
/// Measures text for layout. One measurer stands for one font (with its bold face or a synthetic bold);
/// the window and headless runs measure through the same implementation over the same font file, so a
/// layout computed in a test is the layout the window draws.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Vertical metrics at the pixel size (the em size in pixels).</summary>
    public FontLineMetrics GetLineMetrics(float fontSize, bool bold);

    /// <summary>Horizontal advance of one code point at the pixel size.</summary>
    public float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint);

    /// <summary>Kerning adjustment between two code points (added to the left one's advance).</summary>
    public float GetKerning(int left, int right, float fontSize, bool bold) => 0f;
}
