/*
 * Builds one small fixed level whose rooms, reference solution and requirements fit together, so
 * tests can rely on known values in each kind of record. Every call to Create makes new objects
 * and lists, so a test may change its level without affecting another.
 */
using Quorel.Core;

namespace Quorel.TestSupport;

/// <summary>A two-room level that sets a value in every kind of record a level holds, for the digest
/// and loader tests.</summary>
public static class SampleLevel
{
    /// <summary>
    /// Cells are indexed x + y × width, so referenceLayout gives cell 0 to room 0 and cell 1 to
    /// room 1, which meets both required areas of 1 and agrees with fixedCells. The door's vertical
    /// edge at x = 1 lies between them. Changing the size or layout means changing these together.
    /// </summary>
    public static LevelData Create() => new()
    {
        levelId = "sample",
        title = "1",
        targetDifficulty = 1,
        width = 2,
        height = 1,
        rooms = new List<RoomRequirement>
        {
            new() { id = 0, displayName = "卧室", type = RoomType.Bedroom, requiredArea = 1, fixedCells = new[] { 0 } },
            new() { id = 1, displayName = "浴室", type = RoomType.Bathroom, requiredArea = 1 },
        },
        referenceLayout = new[] { 0, 1 },
        referenceOpenings = new List<OpeningData> { new() { edge = new EdgePosition(1, 0, false), kind = OpeningKind.Door, ownerRoomId = 0 } },
        referenceFurniture = new List<FurnitureData> { new(FurnitureKind.Toilet, 1, 0, 0) },
        furnitureRequirements = new List<FurnitureRequirement> { new() { kind = FurnitureKind.Toilet, roomId = 1, count = 1 } },
        furnitureRelations = new List<FurnitureRelationRequirement> { new() { roomId = 1, sourceKind = FurnitureKind.Toilet, side = CompassDirection.West } },
        availableFurniture = new List<FurnitureKind> { FurnitureKind.Toilet },
        openingRequirements = new List<OpeningRequirement> { new() { kind = OpeningKind.Door, roomId = 0, targetRoomId = 1, count = 1 } },
        fixedOpenings = new List<OpeningData>(),
        fixedFurniture = new List<FurnitureData> { new(FurnitureKind.Toilet, 1, 0, 0) },
        fixedWalls = new List<EdgePosition>(),
        designConstraints = new List<DesignConstraintOption>
        {
            new()
            {
                // An adjacency option that points at room 1. The nested rule, relation, opening
                // and furniture records hold only their defaults, but they are present rather than
                // null.
                id = "adjacent",
                enabled = true,
                kind = DesignConstraintKind.Adjacent,
                targetRoomId = 1,
                openingRule = new OpeningRequirement(),
                furnitureRule = new FurnitureRequirement(),
                furnitureRelation = new FurnitureRelationRequirement(),
                opening = new OpeningData(),
                furniture = new FurnitureData(),
            },
        },
    };
}
