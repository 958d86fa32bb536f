using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// Metrics, weights and reference tiers of a difficulty analysis. Nothing in the game reads difficulty;
// these carry their data only.

/// <summary>The measured features of one level.</summary>
[Serializable]
public class DifficultyMetrics
{
    public int area;
    public int freeCells;
    public int rooms;
    public int exteriorHintCells;
    public int furnitureCount;
    public int furnitureArea;
    public int editableRooms;
    public int fixedFurnitureCount;
    public int relationRules;
    public int crowdedRooms;
    public int effectiveOpenings;
    public int roomRelations;
    public int relationPairs;
    public int gapPairs;
    public int crossRoomPairs;
    public int largestDependency;
    public int dependencyCycles;
    public int repeatedItems;
    public int fixedWalls;
    public int rotationRules;
    public float shapeComplexity;
    public float packing;
    public float packingPressure;
}

/// <summary>The score weights and the tier spacing of the analysis.</summary>
public class DifficultyTuning
{
    public float spatial;
    public float rooms;
    public float shape;
    public float openings;
    public float furniture;
    public float packing;
    public float relations;
    public float gaps;
    public float crossRoom;
    public float dependencies;
    public float[]? thresholds;

    /// <summary>
    /// The tier spacing where no reference level gives it: eight values rising from 0. A new tuning
    /// does not take it over; the list is compiled-in data, so reading it allocates nothing.
    /// </summary>
    public static ReadOnlySpan<float> DefaultThresholds => [0f, 5f, 10f, 17f, 25f, 36f, 50f, 68f];

    public List<string> Errors() => throw NotProvided("DifficultyTuning.Errors");
}

/// <summary>A level that pins one difficulty tier.</summary>
public class DifficultyReference
{
    public int tier;
    public string? levelId;
    public DifficultyMetrics? metrics;
}

/// <summary>Scores levels and checks the reference tiers.</summary>
public static class DifficultyAnalysis
{
    public static float Score(DifficultyMetrics metrics, DifficultyTuning tuning) => throw NotProvided("DifficultyAnalysis.Score");

    public static List<string> ReferenceErrors(IReadOnlyList<DifficultyReference> references, DifficultyTuning tuning) =>
        throw NotProvided("DifficultyAnalysis.ReferenceErrors");
}
