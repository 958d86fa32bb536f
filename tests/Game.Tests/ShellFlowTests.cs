/*
 * Runs the headless shell on the first shipped level through accepting, sending, help and the step
 * to the next project. Most tests start from Accepted, draw on the fixture's grid and call
 * SendDesign, then compare the returned result, the shell's own fields and the record that
 * Stored() reads back. The order of calls matters: the assignment has to be accepted before a send
 * is reviewed, and a project has to be approved before AdvanceLevel moves on.
 */
using System.Globalization;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>Accepting, sending and review with stars, the next project and help, on the shipped first level.</summary>
public sealed class ShellFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so these hooks are set up
    /// before the test body and disposed after it and its fixture.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// The configure callback goes to the fixture's constructor, so it is handed over before the
    /// main slot is opened and accepted. The caller owns the returned fixture and has to dispose
    /// it.
    /// </summary>
    private static ShellStartFixture Accepted(Action<OriginalStartupDisplay>? configure = null)
    {
        var f = new ShellStartFixture(configure);
        f.OpenMain();
        f.Shell.AcceptAssignment();
        return f;
    }

    /// <summary>
    /// Builds the expected review line from the shell's own string table, so the tests hold when
    /// the wording changes. For key "wrong_many" and value 2 it looks up
    /// ui.review_deduction.wrong_many and puts 2 into its placeholder.
    /// </summary>
    private static string Deduction(ShellStartFixture f, string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, f.Shell.Localized("ui.review_deduction." + key), value);

    [Theory]
    [InlineData("")]
    [InlineData(" \n\t")]
    public void a_blank_brief_shows_the_configuration_message_instead_of_an_empty_page(string text)
    {
        using var f = new ShellStartFixture(shell => shell.projectBriefs![0] = new TextAsset(text, "1house"));
        f.OpenMain();

        var page = OriginalStartupDisplay.LayoutNode(f.Root, "template.requirement-text").Node.GetComponent<Label>()!;
        Assert.Equal(f.Shell.Localized("ui.review_config"), page.Text);
        // Rules out a false match: if the lookup answered its own key for a missing entry, the
        // assertion above would hold with the raw key on the page.
        Assert.NotEqual("ui.review_config", page.Text);
    }

    [Fact]
    public void accepting_saves_first_and_opens_the_workbench()
    {
        using var log = Log.Capture();
        using var f = new ShellStartFixture();
        f.OpenMain();
        Assert.Null(f.StoredText());
        f.Shell.AcceptAssignment();
        Assert.True(f.Stored().assignmentAccepted);
        Assert.True(f.Shell.activeWorkbench!.Interactable);
        Assert.Contains(log.Entries, e => e.Message == "OriginalOffice assignment accepted level=1house");
    }

    [Fact]
    public void an_invalid_plan_fails_with_the_validator_issues_and_charges_a_wrong_send()
    {
        using var f = Accepted();
        var result = f.Shell.SendDesign();
        Assert.False(result.Passed);
        Assert.Null(result.Stars);
        Assert.NotEmpty(result.Issues);
        // Validates the same grid a second time: the review must hand on the validator's issues
        // unchanged and in the same order.
        Assert.Equal(LayoutValidator.Validate(f.Grid).Issues, result.Issues);
        var stored = f.Stored();
        Assert.Equal(1, stored.attempt!.wrongSubmissions);
        Assert.Equal(result.Issues, stored.reviewIssues);
        Assert.Equal(result.Issues, f.Shell.lastReviewIssues);
        Assert.True(f.Shell.activeWorkbench!.Interactable);
    }

    [Fact]
    public void the_model_solution_passes_with_three_stars_archives_it_and_rates_the_project()
    {
        using var log = Log.Capture();
        using var f = Accepted();
        f.DrawModelSolution();
        var result = f.Shell.SendDesign();
        Assert.True(result.Passed);
        Assert.Equal(3, result.Stars);
        Assert.Null(result.Replacement);
        Assert.Empty(result.Issues);
        Assert.Contains(log.Entries, e => e.Message == "OriginalFirstLevelTouch review level=1house valid=True issues=0");

        var stored = f.Stored();
        Assert.Equal("1house", stored.lastApprovedLevelId);
        Assert.Equal(1, stored.careerCompleted);
        // Ratings are stored as stars plus one: 3 stars become 4 here, and 1 star becomes 2 in the
        // test with two wrong sends. ProjectRating answers the plain stars again, and null for a
        // project without a rating.
        Assert.Equal(4, stored.bestRatings![0]);
        var archived = Assert.Single(stored.perfectLayouts!);
        Assert.Equal((1, 3, true, "1house"), (archived.slot, archived.stars, archived.scored, archived.levelId));
        Assert.Equal(3, f.Shell.ProjectRating("1house"));
        Assert.Null(f.Shell.ProjectRating("2studio"));
        Assert.False(f.Shell.activeWorkbench!.Interactable);
        Assert.False(f.Shell.activeWorkbench.BlocksRaycasts);

        // A second send answers the same without saving again.
        var text = f.StoredText();
        var again = f.Shell.SendDesign();
        Assert.True(again.Passed);
        Assert.Equal(3, again.Stars);
        // Compares the whole stored text, so a second count of the completed project or a second
        // archived layout would show up.
        Assert.Equal(text, f.StoredText());
    }

    [Fact]
    public void once_the_plan_is_approved_clear_reads_as_disabled_like_undo_and_redo()
    {
        using var f = Accepted();
        f.DrawModelSolution();
        f.Host.Step();
        var history = f.Shell.activeWorkbench!.Node.GetComponentsInChildren<Button>(true)
            .Where(b => b.Node.name is "Undo" or "Redo" or "Clear").OrderBy(b => b.Node.name, StringComparer.Ordinal).ToList();
        static float Caption(Button b) => b.Node.GetComponentInChildren<Label>(true)!.Color.A;
        Assert.Equal(1f, Caption(history.Single(b => b.Node.name == "Clear")));

        Assert.True(f.Shell.SendDesign().Passed);
        f.Host.Step();
        // Before: 清空 kept its full ink on an approved plan, where it cannot act.
        Assert.All(history, b => Assert.Equal(DrawingControls.DisabledHistoryAlpha, Caption(b)));
        // Only the caption dims. The button's graphic keeps full alpha, so a change that faded the
        // whole button would fail here.
        Assert.All(history, b => Assert.Equal(1f, b.TargetGraphic!.Color.A));
    }

    [Fact]
    public void two_wrong_sends_then_a_pass_give_one_star_and_the_wrong_many_line()
    {
        using var f = Accepted();
        // Both sends go out with nothing drawn, so each fails and adds one to the attempt's wrong
        // submissions. The pass then gives 3 - 2 = 1 star, stored as rating 2, and a single
        // deduction line that carries the count 2.
        f.Shell.SendDesign();
        f.Shell.SendDesign();
        f.DrawModelSolution();
        var result = f.Shell.SendDesign();
        Assert.True(result.Passed);
        Assert.Equal(1, result.Stars);
        Assert.Equal(new[] { Deduction(f, "wrong_many", 2) }, result.Issues);
        Assert.Equal(2, f.Stored().bestRatings![0]);
    }

    [Fact]
    public void a_malformed_deduction_text_still_answers_the_pass_with_its_stars()
    {
        // The second placeholder is never closed, and string.Format throws a FormatException on
        // such text. The pass must survive that: the well-formed {0} becomes 1 and the broken rest
        // is shown as it stands.
        using var f = Accepted(shell => shell.menuStrings!.Set("ui.review_deduction.wrong_one", "退回 {0} 次，扣{0颗星。"));
        f.Shell.SendDesign();
        f.DrawModelSolution();

        var result = f.Shell.SendDesign();

        Assert.True(result.Passed);
        Assert.Equal(2, result.Stars);
        Assert.Equal(new[] { "退回 1 次，扣{0颗星。" }, result.Issues);
    }

    [Fact]
    public void an_identical_archived_layout_is_not_archived_twice()
    {
        using var f = Accepted();
        f.DrawModelSolution();
        var layout = OriginalStartupDisplay.CaptureLayout(f.Grid);
        // An entry archived by a send into an empty archive gets slot 1, so slot 2 marks the
        // planted one. Finding only slot 2 afterwards shows that the send recognised the same plan
        // and added nothing.
        layout.slot = 2;
        f.Shell.perfectLayouts.Add(layout);
        var result = f.Shell.SendDesign();
        Assert.True(result.Passed);
        Assert.Equal(2, Assert.Single(f.Stored().perfectLayouts!).slot);
        Assert.Null(f.Shell.LayoutArchive.pending);
    }

    [Fact]
    public void a_full_archive_offers_its_first_layout_for_replacement()
    {
        using var f = Accepted();
        for (var slot = 1; slot <= OriginalStartupDisplay.ArchiveLimit; slot++)
        {
            // Captured before the model solution is drawn, so these entries differ from the plan
            // sent later. Identical plans would fall under the duplicate rule and no replacement
            // would be offered.
            var other = OriginalStartupDisplay.CaptureLayout(f.Grid);
            other.slot = slot;
            other.stars = 1;
            other.scored = true;
            f.Shell.perfectLayouts.Add(other);
        }

        f.DrawModelSolution();
        var result = f.Shell.SendDesign();
        Assert.True(result.Passed);
        Assert.Equal(new OriginalOfficePhone.PerfectLayoutInfo("1house", f.Shell.Localized("ui.project") + " 1", 1, 1), result.Replacement);
        Assert.NotNull(f.Shell.LayoutArchive.pending);
        Assert.Equal(5, f.Stored().perfectLayouts!.Count);
    }

    /// <summary>
    /// The strings are compared literally in the test body, so a label changed here has to be
    /// changed there too.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "not accepted" },
        new object[] { "beyond the reviewed count" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void sending_is_refused_with_the_configuration_message(string why)
    {
        using var f = new ShellStartFixture(shell => shell.reviewedProjectCount = why == "beyond the reviewed count" ? 0 : 3);
        f.OpenMain();
        if (why != "not accepted")
        {
            f.Shell.AcceptAssignment();
        }

        // The plan is valid, so the refusal can only come from the missing acceptance or the
        // reviewed count, not from the validator.
        f.DrawModelSolution();
        var result = f.Shell.SendDesign();
        Assert.False(result.Passed);
        Assert.Equal(new[] { f.Shell.Localized("ui.review_config") }, result.Issues);
        Assert.Empty(f.Shell.HelpWithLayout());
    }

    [Fact]
    public void a_send_whose_save_fails_changes_nothing_and_says_so()
    {
        using var f = Accepted();
        f.DrawModelSolution();
        // Switched off after the acceptance has been saved, so just the save of the send fails.
        // The plan itself would pass, which is why approval, archive and the scored flag are
        // checked for staying untouched.
        f.Shell.progressWritable = false;
        var result = f.Shell.SendDesign();
        Assert.False(result.Passed);
        Assert.Equal(new[] { f.Shell.Localized("ui.save_failed") }, result.Issues);
        Assert.Null(f.Shell.lastApprovedLevel);
        Assert.Empty(f.Shell.perfectLayouts);
        Assert.False(f.Shell.attempt!.scored);
    }

    [Fact]
    public void the_next_project_opens_on_a_new_workbench_not_yet_accepted()
    {
        using var log = Log.Capture();
        using var f = Accepted();
        f.DrawModelSolution();
        Assert.True(f.Shell.SendDesign().Passed);
        var old = f.Shell.activeWorkbench!;
        f.Shell.AdvanceLevel(f.Screen);
        f.Host.Step();
        Assert.False(old.Alive());
        Assert.Equal("2studio", f.Grid.Level.levelId);
        Assert.Equal(1, f.Shell.activeLevelIndex);
        Assert.Equal("1house", f.Shell.lastApprovedLevel);
        Assert.False(f.Shell.assignmentAccepted);
        Assert.False(f.Shell.activeWorkbench!.Interactable);
        var stored = f.Stored();
        Assert.Equal(("2studio", "1house", false), (stored.currentLevelId, stored.lastApprovedLevelId, stored.assignmentAccepted));
        Assert.Equal(0, stored.attempt!.helpUsed);
        Assert.Contains(log.Entries, e => e.Message == "OriginalFirstLevelTouch next previousLevel=1house level=2studio");
    }

    [Fact]
    public void the_next_project_waits_for_approval()
    {
        using var f = Accepted();
        var bench = f.Shell.activeWorkbench;
        f.Shell.AdvanceLevel(f.Screen);
        Assert.Same(bench, f.Shell.activeWorkbench);
        Assert.Equal("1house", f.Grid.Level.levelId);
    }

    [Fact]
    public void help_repairs_a_room_charges_it_and_a_later_pass_loses_a_star()
    {
        using var log = Log.Capture();
        // A slot that binds no tutorial: help never repairs while the first level's tutorial runs.
        using var f = new ShellStartFixture(seed: prefs => prefs.SetString(OriginalStartupDisplay.ProgressPreference, LegacySlot()));
        f.OpenMain();
        Assert.True(f.Shell.assignmentAccepted);
        var help = f.Shell.RepairLayout();
        Assert.True(help.Applied);
        var line = Assert.Single(help.Messages);
        Assert.StartsWith("已替你修好", line, StringComparison.Ordinal);
        Assert.EndsWith("这次帮助扣 1 星（已用 1/3 次帮助），通过时最多可得 2 星。", line, StringComparison.Ordinal);
        Assert.Equal(1, f.Shell.attempt!.helpUsed);
        Assert.Equal(1, f.Stored().attempt!.helpUsed);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("OriginalOffice help applied level=1house", StringComparison.Ordinal)
                                          && e.Message.EndsWith("charged=True helpUsed=1", StringComparison.Ordinal));
        // The board took the repaired plan.
        Assert.Contains(f.Grid.Cells, cell => cell != VellixGrid.Empty);

        // The repair alone need not make the plan valid, so the full solution is drawn over it.
        // The help stays charged: 3 - 1 = 2 stars.
        f.DrawModelSolution();
        var result = f.Shell.SendDesign();
        Assert.Equal(2, result.Stars);
        Assert.Equal(new[] { Deduction(f, "hint_one", 1) }, result.Issues);
    }

    /// <summary>
    /// Needs no shell, because the result has to be in the preferences before the slot is opened.
    /// It records the untouched plan of the level as accepted and as saved before the tutorial,
    /// which keeps the tutorial from being bound.
    /// </summary>
    private static string LegacySlot()
    {
        var level = ShippedLevels.Load("1house");
        var record = OriginalStartupDisplay.CaptureProgress(new VellixGrid(level), null);
        record.officeVersion = 2;
        record.assignmentAccepted = true;
        record.preTutorialSave = true;
        return RecordJson.ToJson(record);
    }

    [Fact]
    public void help_on_a_valid_plan_says_it_is_ready()
    {
        using var f = Accepted();
        f.DrawModelSolution();
        Assert.Equal(new[] { "图纸已符合委托要求，可以发送设计稿。" }, f.Shell.HelpWithLayout());
    }

    [Fact]
    public void the_player_name_is_saved_only_when_the_slot_is_writable()
    {
        using var f = Accepted();
        Assert.True(f.Shell.SavePlayerName("小林"));
        Assert.Equal("小林", f.Stored().playerName);
        f.Shell.progressWritable = false;
        Assert.False(f.Shell.SavePlayerName("别人"));
        Assert.Equal("小林", f.Shell.playerName);
    }

    [Fact]
    public void while_the_tutorial_runs_help_only_names_the_first_issue_and_saves_carry_its_step()
    {
        using var f = Accepted();
        // Built by hand at step 0 on the open grid and attached to the shell, so the test does not
        // depend on whether start-up began one.
        var tutorial = new OriginalFirstLevelTutorial(f.Grid, 0);
        Assert.True(tutorial.IsActive);
        f.Shell.firstTutorial = tutorial;

        var help = f.Shell.RepairLayout();
        Assert.False(help.Applied);
        Assert.Equal(new[] { LayoutValidator.Validate(f.Grid).Issues[0] }, help.Messages);
        Assert.Equal(0, f.Shell.attempt!.helpUsed);

        tutorial.Continue();
        // Saving a name serves here as the trigger for a save; the tutorial's step must travel
        // with it.
        Assert.True(f.Shell.SavePlayerName("小林"));
        Assert.Equal(tutorial.SavedStep, f.Stored().tutorialStep);
    }
}
