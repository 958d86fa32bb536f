using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>Where a text block sits in its box: vertical position (upper, middle, lower) × horizontal.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is laid out, lines may extend past the box.</summary>
    Overflow,
    /// <summary>Lines below the box are dropped (the first line always stays); unwrapped lines are cut at the right edge.</summary>
    Truncate,
    /// <summary>As truncate, and the last kept line ends with "…".</summary>
    Ellipsis,
}

/// <summary>Input of a layout besides the text. Sizes are pixels; the box is y-up with (0, 0) at its lower left.</summary>
public sealed class TextLayoutSettings
{
    public float FontSize { get; set; } = 14f;
    public float Width { get; set; }
    public float Height { get; set; }
    public bool Wrap { get; set; } = true;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Best fit: pick the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits.</summary>
    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 40f;
    /// <summary>Colour of text without a colour tag.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public TextLayoutSettings Clone() => (TextLayoutSettings)MemberwiseClone();
}

/// <summary>One positioned glyph. <see cref="X"/> is its left edge, <see cref="Baseline"/> the y of its
/// baseline in the box (y-up). White space has glyphs too (for carets); they draw nothing.
/// <see cref="SourceIndex"/> is the UTF-16 index of the code point in the parsed text, -1 for an inserted ellipsis.</summary>
public readonly record struct TextGlyph(int Codepoint, float X, float Baseline, float Advance, Vector4 Color,
    bool Bold, bool Strike, int SourceIndex, int Line)
{
    public bool IsWhiteSpace => Codepoint is ' ' or '\t' or 0x3000 || Rune.IsValid(Codepoint) && Rune.IsWhiteSpace(new Rune(Codepoint));
}

/// <summary>One laid-out line: glyphs [FirstGlyph, FirstGlyph + GlyphCount) of the layout. <see cref="Width"/>
/// excludes hanging spaces at its end. SourceStart/SourceEnd: UTF-16 range of the parsed text on this line.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Baseline, float Width,
    float Ascent, float Descent, int SourceStart, int SourceEnd);

/// <summary>A strike-through segment to draw: from X0 to X1 at height Y (centre of the line stroke), y-up.</summary>
public readonly record struct TextStrike(float X0, float X1, float Y, float Thickness, Vector4 Color);
