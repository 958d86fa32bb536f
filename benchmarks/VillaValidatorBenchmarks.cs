using BenchmarkDotNet.Attributes;
using Engine;
using Quorel.Core;

namespace Quorel.Benchmarks;

/// <summary>
/// The largest shipped level, 15villa, with its model solution painted and placed: what one validation
/// after an edit costs the checklist and the tutorial, and the share of the configuration digest in it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VillaValidatorBenchmarks
{
    private VellixGrid villa = null!;

    [GlobalSetup]
    public void Setup()
    {
        villa = VillaFixture.ModelSolution();
        var result = LayoutValidator.Validate(villa);
        if (!result.IsValid)
        {
            throw new InvalidOperationException("15villa's model solution has issues: " + string.Join(" | ", result.Issues));
        }
    }

    [Benchmark]
    public bool ValidateVilla() => LayoutValidator.Validate(villa).IsValid;

    /// <summary>The digest itself, as the level check computes it the first time a level is seen.</summary>
    [Benchmark]
    public string VillaDigest() => ShippedLevelConfiguration.Signature(villa.Level);
}

/// <summary>15villa loaded from the shipped content, its model solution rebuilt on a new plan.</summary>
internal static class VillaFixture
{
    public static LevelData Level()
    {
        TypeRegistry.Register(typeof(LevelDefinition).Assembly);
        var store = new ResourceStore(Path.Combine(Repository.Root(), "content"));
        return store.Load<LevelDefinition>("vellixlevels/15villa")?.data
            ?? throw new InvalidOperationException("15villa does not load");
    }

    public static VellixGrid ModelSolution()
    {
        var level = Level();
        var grid = new VellixGrid(level);
        var reference = level.referenceLayout!;
        for (var i = 0; i < reference.Length; i++)
        {
            if (level.IsBuildable(i) && grid.Cells[i] != reference[i])
            {
                grid.Paint(i, reference[i]);
            }
        }

        foreach (var opening in level.referenceOpenings ?? [])
        {
            if (!level.IsFixedOpening(opening.edge))
            {
                OpeningGeometry.TryPlace(grid, opening.edge, opening.kind, opening.ownerRoomId, opening.hingeAtEnd, out _, opening.opensOutward);
            }
        }

        foreach (var item in level.referenceFurniture ?? [])
        {
            if (!level.IsFixedFurniture(item))
            {
                FurnitureGeometry.TryPlace(grid, new FurnitureData(item.kind, item.x, item.y, item.quarterTurns) { ownerRoomId = item.ownerRoomId }, out _);
            }
        }

        return grid;
    }
}

internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Quorel.sln not found above " + AppContext.BaseDirectory);
    }
}
