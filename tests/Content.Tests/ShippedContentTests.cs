using System.Globalization;
using Quorel.Core;
using Quorel.Tools.LevelCheck;

namespace Content.Tests;

/// <summary>The shipped levels, briefs, career and style pass the level checker.</summary>
public class ShippedContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly Lazy<ContentReport> Shipped = new(() => LevelChecker.Check(ContentRoot));

    public static TheoryData<string> LevelIds()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot, LevelChecker.LevelFolder), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void every_shipped_level_passes_every_check(string levelId)
    {
        Assert.Contains(Shipped.Value.Levels, l => l.LevelId == levelId);
        var problems = Shipped.Value.ProblemsOf(levelId).ToList();
        Assert.True(problems.Count == 0, $"{levelId}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void the_content_as_a_whole_has_no_problems()
    {
        var report = Shipped.Value;
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
    }

    [Fact]
    public void fifteen_levels_in_play_order_start_with_the_tutorial_house()
    {
        var levels = Shipped.Value.Levels;
        Assert.Equal(15, levels.Count);
        Assert.Equal(LevelChecker.FirstLevelId, levels[0].LevelId);
        Assert.Equal(Enumerable.Range(1, 15).Select(i => i.ToString(CultureInfo.InvariantCulture)), levels.Select(l => l.Data.title));
        Assert.All(levels, l => Assert.InRange(l.Data.width * l.Data.height, 20, LevelChecker.MaxWidth * LevelChecker.MaxHeight));
        // Difficulty rises (never falls) along the list, so the career's stages get harder.
        Assert.Equal(levels.Select(l => l.Data.targetDifficulty).Order(), levels.Select(l => l.Data.targetDifficulty));
    }

    [Fact]
    public void together_the_levels_use_every_rule_family_the_plan_model_judges()
    {
        var used = Shipped.Value.Levels.SelectMany(l => l.Families).ToHashSet();
        string[] required =
        [
            "areas", "fill-all", "entrance", "adjacent", "not-adjacent", "unbuildable", "fixed walls", "fixed openings",
            "fixed furniture", "fixed rooms", "fully open", "house total Door", "house total Window", "house total Entrance",
            "house total OpenPassage", "forbidden Window", "forbidden Door", "Window by side", "Entrance by side", "Door to room",
            "Door by side to room",
            "OpenPassage to room", "furniture counts", "furniture counts (turned)", "gap", "gap on side", "facing",
            "nothing on side", "opening on side", "no opening on side",
        ];
        Assert.Equal([], required.Except(used));
    }

    [Fact]
    public void every_level_reads_the_same_through_the_engine_loader_and_the_digest_tool()
    {
        // The digest list is made by tools/LevelDigest, which reads the files without the engine: both
        // readings must give the same configuration, or the game would reject what the tool verified.
        foreach (var level in Shipped.Value.Levels)
        {
            var file = Path.Combine(ContentRoot, LevelChecker.LevelFolder, level.LevelId + ".json");
            var viaTool = Quorel.Tools.LevelDigest.LevelJsonReader.Read(File.ReadAllText(file), file);
            Assert.Equal(ShippedLevelConfiguration.Signature(viaTool), ShippedLevelConfiguration.Signature(level.Data));
        }
    }
}
