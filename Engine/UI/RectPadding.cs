/*
 * Four integer side widths with value equality, so padding with the same sides compares equal
 * through every route and hashes alike.
 */
namespace Engine;

/// <summary>Padding of the four sides in local units.</summary>
public struct RectPadding : IEquatable<RectPadding>
{
    public int Left, Right, Top, Bottom;

    /// <summary>
    /// All four arguments are integers in the order left, right, top, bottom, so swapped sides
    /// still compile.
    /// </summary>
    public RectPadding(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public static RectPadding All(int value) => new(value, value, value, value);

    /// <summary>
    /// Left 4 and Right 6 give 10; negative sides are accepted and lower the sum.
    /// </summary>
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    public readonly bool Equals(RectPadding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectPadding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(RectPadding a, RectPadding b) => a.Equals(b);
    public static bool operator !=(RectPadding a, RectPadding b) => !a.Equals(b);
    public override readonly string ToString() => $"(l:{Left}, r:{Right}, t:{Top}, b:{Bottom})";
}
