using Quorel.TestSupport;

namespace Quorel.Core.Tests;

/// <summary>
/// Small levels drawn as text, north row first (the way a plan reads): '#' is not buildable, '.' is an
/// empty buildable cell, a digit is a cell of that room. Every digit that appears becomes a room.
/// </summary>
internal static class CorePlanFixtures
{
    public static LevelData Level(params string[] rowsNorthFirst) =>
        new LevelDrawing(rowsNorthFirst).Level("test", "1", (id, _) => new RoomRequirement
        {
            id = id,
            displayName = "R" + id,
            type = RoomType.Other,
        }, alwaysMask: false);

    /// <summary>A grid of the level with its cells set straight from the drawing (no painting rules).</summary>
    public static VellixGrid Grid(LevelData level, params string[] rowsNorthFirst) => new LevelDrawing(rowsNorthFirst).Grid(level);

    public static VellixGrid Plan(params string[] rowsNorthFirst) => Grid(Level(rowsNorthFirst), rowsNorthFirst);
}
