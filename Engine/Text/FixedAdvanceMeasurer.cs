namespace Engine;

/// <summary>
/// A predictable measurer for tests: every wide (East Asian) character advances <c>wide</c> em, every
/// other one <c>narrow</c> em, combining marks none; bold adds <c>boldExtra</c> em.
/// </summary>
public sealed class FixedAdvanceMeasurer(float narrow = 0.5f, float wide = 1f, float ascent = 0.8f, float descent = 0.2f,
    float lineGap = 0f, float boldExtra = 0f) : ITextMeasurer
{
    public FontLineMetrics GetLineMetrics(float fontSize, bool bold) =>
        new(ascent * fontSize, descent * fontSize, lineGap * fontSize, 0.3f * fontSize, 0.05f * fontSize);

    public float GetAdvance(int codepoint, float fontSize, bool bold) =>
        LineBreakRules.IsMark(codepoint) ? 0f : ((LineBreakRules.IsWide(codepoint) ? wide : narrow) + (bold ? boldExtra : 0f)) * fontSize;

    public bool HasGlyph(int codepoint) => true;
}
