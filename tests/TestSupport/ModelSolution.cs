using Quorel.Core;

namespace Quorel.TestSupport;

/// <summary>A level's model solution as a finished plan, for tests and benchmarks that start from a right answer.</summary>
public static class ModelSolution
{
    /// <summary>The presets as the level starts them, every buildable cell and the rest from the level's reference lists.</summary>
    public static VellixGrid Of(LevelData level)
    {
        var grid = new VellixGrid(level);
        var reference = level.referenceLayout!;
        for (var i = 0; i < reference.Length; i++)
        {
            if (level.IsBuildable(i))
            {
                grid.Cells[i] = reference[i];
            }
        }

        grid.Openings.AddRange((level.referenceOpenings ?? new()).Where(o => !level.IsFixedOpening(o.edge)).Select(o => o.Clone()));
        grid.Furniture.AddRange((level.referenceFurniture ?? new()).Where(f => !level.IsFixedFurniture(f)).Select(f => f.Clone()));
        grid.RefreshFixedOwnership();
        return grid;
    }
}
