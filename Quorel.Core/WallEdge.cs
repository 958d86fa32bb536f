/*
 * Carries one wall segment as an edge address plus a kind, fixed at construction; WallGenerator
 * fills lists with these values and reads x, y and horizontal back to rebuild the edge for its
 * duplicate check.
 */
namespace Quorel.Core;

/// <summary>One derived wall segment on a unit edge, addressed like <see cref="EdgePosition"/>.</summary>
public readonly struct WallEdge
{
    public readonly int x;
    public readonly int y;
    public readonly bool horizontal;
    public readonly WallKind kind;

    public WallEdge(int x, int y, bool horizontal, WallKind kind)
    {
        this.x = x;
        this.y = y;
        this.horizontal = horizontal;
        this.kind = kind;
    }

    public EdgePosition Position => throw new NotSupportedException("WallEdge.Position");

    public override string ToString() => $"({x}, {y}, {(horizontal ? "horizontal" : "vertical")}, {kind})";
}
