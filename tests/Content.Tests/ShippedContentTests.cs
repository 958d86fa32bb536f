/*
 * Runs the level checker over the content folder copied beside the test assembly and asserts on
 * its report. The report is built once, on first use, and shared by the tests, which look at it
 * per level, as a whole, by play order and by the rule families covered. The last test reads the
 * same level folder through the digest tool and compares the result with the released digest list.
 */
using System.Globalization;
using Quorel.Core;
using Quorel.Tools.LevelCheck;
using Quorel.Tools.LevelDigest;

namespace Content.Tests;

/// <summary>The shipped levels, briefs, career and style pass the level checker.</summary>
public class ShippedContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly Lazy<ContentReport> Shipped = new(() => LevelChecker.Check(ContentRoot));

    /// <summary>
    /// Takes the ids from the file names, not from the checker's report, so a level file that fails
    /// to load still gets a test case. This relies on a file being named after its level id.
    /// </summary>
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
        // Without this, a level missing from the report could pass simply because no problems are
        // listed under its id.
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
        // Titles are the play position as text, "1" to "15", so adding or moving a level means
        // renumbering them.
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
        // Compares one way: families beyond the required list are fine, and a failure names those
        // that no level uses.
        Assert.Equal([], required.Except(used));
    }

    [Fact]
    public void the_digest_tool_writes_exactly_the_released_list_from_what_the_game_loads()
    {
        // verified-levels.txt is written by tools/LevelDigest: its digests, in file order, are the list,
        // and each is the digest of the level as the checker (the game's loader) read it.
        var read = LevelAssets.Read(Path.Combine(ContentRoot, LevelChecker.LevelFolder));
        // Comes before the digests so that an unreadable level fails with its reason.
        Assert.All(read, r => Assert.True(r.Level is not null, r.Failure));
        var digests = read.Select(r => ShippedLevelConfiguration.Signature(r.Level)).ToList();

        // The released list lies beside the assembly that defines LevelData, not in the content
        // folder.
        var released = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(typeof(LevelData).Assembly.Location)!, ShippedLevelConfiguration.FileName));
        Assert.Equal(released, digests);
        // The checker lists levels in play order and the tool in file order, so both sides are
        // sorted before comparing.
        Assert.Equal(Shipped.Value.Levels.Select(l => ShippedLevelConfiguration.Signature(l.Data)).Order(), digests.Order());
    }
}
