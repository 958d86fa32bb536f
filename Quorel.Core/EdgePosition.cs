namespace Quorel.Core;

/// <summary>
/// The address of one unit edge of the plan: a horizontal edge runs east from (x, y) to (x + 1, y),
/// a vertical one north from (x, y) to (x, y + 1). Field names are the keys of saved progress.
/// </summary>
public partial struct EdgePosition : IEquatable<EdgePosition>
{
    public int x;
    public int y;
    public bool horizontal;

    public EdgePosition(int x, int y, bool horizontal)
    {
        this.x = x;
        this.y = y;
        this.horizontal = horizontal;
    }

    public readonly bool Equals(EdgePosition other) =>
        x == other.x && y == other.y && horizontal == other.horizontal;

    /// <summary>
    /// Untyped equality is deliberately unsupported; collections reach the typed overload or
    /// <see cref="EdgePositionComparer"/>.
    /// </summary>
    public override readonly bool Equals(object? obj) =>
        throw new NotSupportedException("EdgePosition.Equals(object)");

    public override readonly int GetHashCode()
    {
        unchecked
        {
            return ((x * 397) ^ y) * 397 ^ (horizontal ? 1 : 0);
        }
    }

    public static bool operator ==(EdgePosition left, EdgePosition right) => left.Equals(right);

    public static bool operator !=(EdgePosition left, EdgePosition right) => !left.Equals(right);

    public override readonly string ToString() => $"({x}, {y}, {(horizontal ? "horizontal" : "vertical")})";
}

/// <summary>Typed equality for edges, for dictionaries and sets that want an explicit comparer.</summary>
public sealed class EdgePositionComparer : IEqualityComparer<EdgePosition>
{
    public static readonly EdgePositionComparer Instance = new();

    public bool Equals(EdgePosition left, EdgePosition right) => left.Equals(right);

    public int GetHashCode(EdgePosition edge) => edge.GetHashCode();
}
