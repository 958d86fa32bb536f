using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>Levels for the saved-progress tests: the shipped first level and small lists built in code.</summary>
internal static class SavedLevels
{
    private static readonly Lazy<LevelDefinition> House = new(() =>
    {
        TypeRegistry.Register(typeof(LevelDefinition).Assembly);
        var store = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content"));
        return store.Load<LevelDefinition>("vellixlevels/1house")
               ?? throw new InvalidOperationException("the shipped first level did not load");
    });

    /// <summary>The shipped first level, loaded through the engine's asset loader (6 × 4, three preset openings).</summary>
    public static LevelDefinition FirstHouse => House.Value;

    /// <summary>A 3 × 1 level of one room with the given id.</summary>
    public static LevelDefinition Small(string id, string? assetName = null)
    {
        var data = Plans.Level("...");
        data.levelId = id;
        return new LevelDefinition { data = data, name = assetName ?? id };
    }

    /// <summary>Projects "p0" … "p{count-1}" in order.</summary>
    public static LevelDefinition[] List(int count) =>
        Enumerable.Range(0, count).Select(i => Small("p" + i)).ToArray();

    /// <summary>A plan of a 3 × 1 project as a slot stores it, officeVersion 2.</summary>
    public static SavedProgress Record(string id, params int[] cells) => new()
    {
        currentLevelId = id,
        cells = cells.Length == 0 ? [-1, -1, -1] : cells,
        openings = [],
        furniture = [],
        officeVersion = 2,
    };

    public static string Text(SavedProgress record) => RecordJson.ToJson(record);

    public static SavedDraft Draft(string? levelId) => new() { layout = new SavedLayout { levelId = levelId } };
}
