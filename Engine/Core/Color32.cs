/*
 * Holds a colour as four bytes and converts implicitly to and from the float Color, where byte 255
 * matches 1.0; only the conversion into bytes can lose range and precision.
 */
namespace Engine;

/// <summary>A colour of four bytes (red, green, blue, alpha).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r; G = g; B = b; A = a;
    }

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping first keeps the product within 0..255, so the cast can't overflow for 1.2 or -0.1.
    /// Rounding rather than truncating brings a byte back unchanged after a trip through Color;
    /// ties go to the even number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
