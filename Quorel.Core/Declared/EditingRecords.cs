using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// Undo history, rectangle eraser and opening hit tests of the plan model. The editing surface keeps
// its own undo history and erase logic, so these carry their data only and every operation refuses.

/// <summary>An undo history of plan snapshots.</summary>
public class LayoutHistory
{
    // Never filled: the history is not provided, and a new one sets nothing.
#pragma warning disable CS0169, CS0649
    private readonly Stack<Snapshot>? undo;
    private readonly Stack<Snapshot>? redo;
#pragma warning restore CS0169, CS0649

    public bool CanUndo => throw NotProvided("LayoutHistory.CanUndo");

    public bool CanRedo => throw NotProvided("LayoutHistory.CanRedo");

    public void Record(int[] beforeCells, IReadOnlyList<OpeningData> openings, IReadOnlyList<FurnitureData> furniture) =>
        throw NotProvided("LayoutHistory.Record");

    public void Record(VellixGrid grid) => throw NotProvided("LayoutHistory.Record");

    public bool Undo(VellixGrid grid) => throw NotProvided("LayoutHistory.Undo");

    public bool Redo(VellixGrid grid) => throw NotProvided("LayoutHistory.Redo");

    private static bool Restore(Stack<Snapshot> source, Stack<Snapshot> destination, VellixGrid grid) =>
        throw NotProvided("LayoutHistory.Restore");

    /// <summary>One picture of a plan: its cells, openings and furniture.</summary>
    public class Snapshot
    {
        public readonly int[]? cells;
        public readonly List<OpeningData>? openings;
        public readonly List<FurnitureData>? furniture;

        public Snapshot(int[] cells, List<OpeningData> openings, List<FurnitureData> furniture) =>
            throw NotProvided("LayoutHistory.Snapshot constructor");
    }
}

/// <summary>What a rectangle erase removes.</summary>
public enum VellixEraseTarget
{
    Rooms = 0,
    Openings = 1,
    All = 2,
    Furniture = 3,
}

/// <summary>A rectangle of cells.</summary>
public class VellixSelection
{
    public readonly int MinX;
    public readonly int MinY;
    public readonly int Width;
    public readonly int Height;
    public readonly int[]? Cells;

    public VellixSelection(LevelData level, int startX, int startY, int endX, int endY, int paintRoomId = VellixGrid.Empty) =>
        throw NotProvided("VellixSelection constructor");

    public static VellixSelection FromFullyCoveredRectangle(
        LevelData level, float startX, float startY, float endX, float endY, int paintRoomId = VellixGrid.Empty) =>
        throw NotProvided("VellixSelection.FromFullyCoveredRectangle");

    public int Area => throw NotProvided("VellixSelection.Area");

    public int ExcludedCells => throw NotProvided("VellixSelection.ExcludedCells");
}

/// <summary>What a rectangle erase would remove: rooms, openings and furniture, and how much of it is fixed.</summary>
public class VellixEraseSelection
{
    public VellixSelection? Rooms;
    public readonly List<EdgePosition>? Openings;
    public readonly List<FurnitureData>? Furniture;
    public int FixedOpeningCount;
    public int FixedFurnitureCount;
}

/// <summary>The rectangle eraser.</summary>
public static class VellixEraser
{
    public static VellixEraseSelection Capture(
        VellixGrid grid, float startX, float startY, float endX, float endY, VellixEraseTarget target, float padding) =>
        throw NotProvided("VellixEraser.Capture");

    public static bool Apply(VellixGrid grid, VellixEraseSelection selection) => throw NotProvided("VellixEraser.Apply");

    public static bool Apply(VellixGrid grid, VellixSelection selection, VellixEraseTarget target) =>
        throw NotProvided("VellixEraser.Apply");

    private static bool Touches(VellixGrid grid, VellixSelection selection, EdgePosition edge) =>
        throw NotProvided("VellixEraser.Touches");
}

/// <summary>Hit tests of openings against the sheet and a dragged rectangle.</summary>
public static class OpeningHitTest
{
    public static CompassDirection Side(VellixGrid grid, OpeningData opening) => throw NotProvided("OpeningHitTest.Side");

    public static CompassDirection SwingSide(VellixGrid grid, OpeningData opening) =>
        throw NotProvided("OpeningHitTest.SwingSide");

    public static bool Intersects(
        VellixGrid grid, OpeningData opening, float startX, float startY, float endX, float endY, float padding)
    {
        throw NotProvided("OpeningHitTest.Intersects");

        // The segment test and its clip step over double precision; declared with the operation.
#pragma warning disable CS8321
        static bool Segment(double x0, double y0, double x1, double y1) =>
            throw NotProvided("OpeningHitTest.Intersects.Segment");

        static bool Clip(double p, double q, ref double t0, ref double t1) =>
            throw NotProvided("OpeningHitTest.Intersects.Clip");
#pragma warning restore CS8321
    }
}
