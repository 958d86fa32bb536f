namespace Quorel.Core;

/// <summary>
/// Where furniture of one kind in one room must stand relative to other furniture or to openings.
/// The thirteen public fields are level data; the two private ones cache the rule's key and are
/// never stored (the configuration digest skips them too).
/// </summary>
public partial class FurnitureRelationRequirement
{
    public int roomId;
    public FurnitureKind sourceKind;
    public int sourceNumber;
    public int targetNumber;
    public FurnitureRelationTarget target;
    public FurnitureRelationMetric metric;
    public bool matchSide;
    public int targetRoomId;
    public FurnitureKind targetKind;
    public OpeningKind openingKind;
    public CompassDirection side;
    public int count;
    public bool forbidden;

#pragma warning disable CS0169, CS0649 // written and read by the key cache
    [NonSerialized]
    private string? cachedKey;

    /// <summary>The eleven values <see cref="cachedKey"/> was computed from.</summary>
    [NonSerialized]
    private (int roomId, FurnitureKind sourceKind, int sourceNumber, FurnitureRelationTarget target,
        int targetRoomId, int targetKindNumber, int targetNumber, FurnitureRelationMetric metric,
        bool matchSide, CompassDirection side, bool forbidden) keyState;
#pragma warning restore CS0169, CS0649
}
