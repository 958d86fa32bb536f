using System.Numerics;

namespace Engine;

/// <summary>
/// One glyph to draw: <see cref="Origin"/> is the left end of its advance on the baseline, canvas pixels
/// (y-up). White space is not emitted.
/// </summary>
public struct DrawGlyph
{
    public int Codepoint;
    public Vector2 Origin;

    /// <summary>Horizontal advance in canvas pixels (for backends that lay out by themselves).</summary>
    public float Advance;

    /// <summary>Colour with the canvas-group alpha applied.</summary>
    public Color32 Color;

    public bool Bold;

    public override readonly string ToString() => $"'{char.ConvertFromUtf32(Codepoint)}' at {Origin}";
}
