/*
 * Gives DesignConstraintOption its two text methods, both of which throw NotSupportedException
 * whatever arguments they receive.
 */
namespace Quorel.Core;

public partial class DesignConstraintOption
{
    public string Describe(LevelData level) => throw new NotSupportedException("DesignConstraintOption.Describe");

    public static string DescribeEdge(LevelData level, EdgePosition edge, int preferredRoom) =>
        throw new NotSupportedException("DesignConstraintOption.DescribeEdge");
}
