namespace Engine;

/// <summary>
/// Measures text for layout. One measurer stands for one font (with its bold face or a synthetic bold);
/// the window and headless runs measure through the same implementation over the same font file, so a
/// layout computed in a test is the layout the window draws.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Vertical metrics at the pixel size (the em size in pixels).</summary>
    FontLineMetrics GetLineMetrics(float fontSize, bool bold);

    /// <summary>Horizontal advance of one code point at the pixel size.</summary>
    float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>Whether the font has a glyph for the code point.</summary>
    bool HasGlyph(int codepoint);

    /// <summary>Kerning adjustment between two code points (added to the left one's advance).</summary>
    float GetKerning(int left, int right, float fontSize, bool bold) => 0f;
}
