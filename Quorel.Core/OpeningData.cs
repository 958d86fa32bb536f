/*
 * Holds one opening's state in plain mutable fields, which OpeningGeometry fills when placing and
 * reads when validating, matching by edge.
 */
namespace Quorel.Core;

/// <summary>One opening on a cell edge. Field names are the keys of level assets and saved progress.</summary>
public partial class OpeningData
{
    public EdgePosition edge;
    public OpeningKind kind;
    /// <summary>
    /// Unless the level fixes this edge's opening, IsValid requires a non-negative id equal to a
    /// room beside the edge.
    /// </summary>
    public int ownerRoomId;
    public bool hingeAtEnd;
    public bool opensOutward;
    public bool fixedPosition;

    public OpeningData()
    {
    }

    public OpeningData(EdgePosition edge, OpeningKind kind, int ownerRoomId, bool hingeAtEnd, bool opensOutward) =>
        throw new NotSupportedException("OpeningData(edge, kind, ownerRoomId, hingeAtEnd, opensOutward)");

    public bool IsDoor => throw new NotSupportedException("OpeningData.IsDoor");

    public int DoorRotation
    {
        get => throw new NotSupportedException("OpeningData.DoorRotation (get)");
        set => throw new NotSupportedException("OpeningData.DoorRotation (set)");
    }

    /// <summary>
    /// Copies field by field, so a field added to the class but not here silently keeps its default
    /// in clones.
    /// </summary>
    public OpeningData Clone() => new()
    {
        edge = edge,
        kind = kind,
        ownerRoomId = ownerRoomId,
        hingeAtEnd = hingeAtEnd,
        opensOutward = opensOutward,
        fixedPosition = fixedPosition,
    };
}
