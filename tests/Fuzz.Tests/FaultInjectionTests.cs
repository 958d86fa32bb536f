using Quorel.Tools.Fuzz;

namespace Quorel.Fuzz.Tests;

/// <summary>
/// The fault-injection runs of tools/Fuzz, briefly: a few hundred damaged preference files, a few dozen
/// damaged slot texts and content files, and one full disk. The tool runs them long; these keep them
/// working and catch what a short run finds. Set QUOREL_FUZZ_CASES to run longer here.
/// </summary>
[Collection(nameof(FaultInjectionTests))]
public sealed class FaultInjectionTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static int Cases(int brief) =>
        int.TryParse(Environment.GetEnvironmentVariable("QUOREL_FUZZ_CASES"), out var n) && n > 0 ? n : brief;

    private static void AssertClean(FuzzReport report, params string[] kinds)
    {
        Assert.True(report.Cases > 0);
        foreach (var kind in kinds)
        {
            Assert.True(report.Count(kind) == 0, report.Summary(kinds) + "\n" + string.Join("\n", report.Examples()));
        }
    }

    [Fact]
    public void damaged_preference_files_open_without_a_crash_or_hang_and_keep_the_original()
    {
        AssertClean(PrefsFuzz.Run(Cases(300), seed: 11, SlotFuzz.Seeds(Content)[1]), "crashes", "hangs", "texts lost");
    }

    [Fact]
    public void damaged_slot_texts_play_to_an_edit_without_a_crash_and_a_refused_text_is_kept()
    {
        AssertClean(SlotFuzz.Run(Cases(24), seed: 12, Content), "crashes", "hangs", "texts lost", "drafts lost");
        Assert.True(SlotFuzz.Edited >= 2, "the intact seeds did not take an edit");
    }

    [Fact]
    public void a_damaged_content_file_stops_the_game_with_one_line_naming_it_or_the_game_reaches_the_desk_and_plays_on()
    {
        AssertClean(ContentFuzz.Run(Cases(16), seed: 13, Content), "unclear aborts", "hangs", "stuck at start", "errors in play");
    }

    [Fact]
    public void a_full_disk_under_the_data_folder_costs_no_crash_and_no_save()
    {
        var outcome = FullDisk.Run(Content);

        Assert.True(outcome.Menu, outcome.ToString());
        Assert.True(outcome.EditsWhileFull > 0, outcome.ToString());
        Assert.Equal(0, outcome.Crashes);
        Assert.True(outcome.SaveIntact, outcome.ToString());
        Assert.True(outcome.SavedAfterFreeing, outcome.ToString());
    }
}

[CollectionDefinition(nameof(FaultInjectionTests), DisableParallelization = true)]
public sealed class FaultInjectionCollection;
