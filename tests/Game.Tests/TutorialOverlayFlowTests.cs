using Engine;
using static Quorel.Game.OriginalStartupDisplay;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// The tutorial dialogue across the shell's flows on the shipped scene: it is on the first project's
/// workbench only, it goes away for an archive preview and comes back after it, a failed send turns it to
/// the repair step, and taking the next project puts it away for good.
/// </summary>
// Start-up sets the process-wide master volume, so these run with the other shell start-up tests.
public sealed class TutorialOverlayFlowTests : IDisposable
{
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    private static ShellReplaysFixture Open(string project, Step step, int completed = 0, params SavedLayout[] archive)
    {
        var seed = ShellReplaysFixture.Seed(project, completed);
        seed.tutorialStep = (int)step + 1;
        seed.perfectLayouts = archive.ToList();
        var f = new ShellReplaysFixture(seed);
        f.Host.Step(2);
        return f;
    }

    private static bool DialogueShown(ShellReplaysFixture f) =>
        f.Shell.tutorialOverlay is { } overlay && overlay.Alive() && overlay.ActiveInHierarchy
        && overlay.GetComponentsInChildren<RectTransform>(false).Any(r => r.Node.name == "Tutorial dialogue");

    private static string DialogueText(ShellReplaysFixture f) =>
        f.Shell.tutorialOverlay!.GetComponentsInChildren<Label>(false).Single(l => l.Node.name == "Body").Text;

    [Theory]
    [InlineData("1house", 0, true)]
    [InlineData("2studio", 1, false)]
    [InlineData("4ensuite", 3, false)]
    public void the_dialogue_shows_on_the_first_project_s_workbench_and_on_no_other(string project, int completed, bool shown)
    {
        // A slot that still carries a tutorial step from before, opened on a later project.
        using var f = Open(project, Step.BathroomBrief, completed);
        Assert.Equal(project, f.Shell.firstGrid!.Level.levelId);
        Assert.Equal(shown, DialogueShown(f));
        Assert.Equal(shown, f.Shell.firstTutorial is { IsActive: true });
    }

    [Fact]
    public void closing_an_archive_preview_brings_the_dialogue_back()
    {
        var house = ShellReplaysFixture.LoadLevel("1house");
        var layout = CaptureLayout(ShippedLevels.ModelSolution(house.data!));
        layout.slot = 1;
        layout.stars = 3;
        layout.scored = true;
        using var f = Open("1house", Step.BathroomBrief, 0, layout);
        Assert.True(DialogueShown(f));
        var text = DialogueText(f);

        Assert.True(f.Shell.OpenArchivedLayout(f.Screen, f.Shell.ArchivedLayouts()[0]));
        f.Host.Step(2);
        Assert.False(DialogueShown(f));

        // Back to the plan with the return button, as the player does.
        f.Shell.OnMainMenuButton();
        f.Host.Step(2);
        Assert.Null(f.Shell.LayoutArchive.preview);
        Assert.True(DialogueShown(f));
        Assert.Equal(text, DialogueText(f));
        Assert.Equal(Step.BathroomBrief, f.Shell.firstTutorial!.CurrentStep);
    }

    [Fact]
    public void a_failed_send_turns_the_tutorial_to_its_repair_step_and_the_dialogue_to_the_first_problem()
    {
        using var f = Open("1house", Step.Submit);
        Assert.True(DialogueShown(f));
        var before = DialogueText(f);

        var review = f.Shell.SendDesign()!;
        f.Host.Step(2);
        Assert.False(review.Passed);
        Assert.Equal(Step.Repair, f.Shell.firstTutorial!.CurrentStep);
        Assert.True(DialogueShown(f));
        Assert.NotEqual(before, DialogueText(f));
        Assert.Equal(f.Shell.firstTutorial.GetText(f.Shell.Localized), DialogueText(f));
        Assert.Equal((int)Step.Repair + 1, f.Slot.tutorialStep);
    }

    [Fact]
    public void taking_the_next_project_puts_the_dialogue_away_and_no_later_workbench_brings_it_back()
    {
        using var f = Open("1house", Step.Submit);
        f.DrawModelSolution();
        Assert.True(f.Shell.SendDesign()!.Passed);
        f.Host.Step(2);
        Assert.True(DialogueShown(f));

        f.Shell.AdvanceLevel(f.Screen);
        f.Host.Step(3);
        Assert.Equal("2studio", f.Shell.firstGrid!.Level.levelId);
        Assert.Null(f.Shell.firstTutorial);
        Assert.False(DialogueShown(f));
        // Nor does it come back with the next workbench's first change, nor on the way back from the menu or
        // from an archive preview: the overlay of the first project stays bound to no workbench but its own.
        f.Host.AdvanceSeconds(0.3);
        Assert.False(DialogueShown(f));
        f.Shell.OnMainMenuButton();
        f.Host.Step(2);
        f.Shell.OpenSlot(f.Screen, f.Menu, ProgressPreference);
        f.Host.Step(2);
        Assert.Equal("2studio", f.Shell.firstGrid!.Level.levelId);
        Assert.True(f.Shell.activeWorkbench!.Node.ActiveInHierarchy);
        Assert.False(DialogueShown(f));
        Assert.True(f.Shell.OpenArchivedLayout(f.Screen, f.Shell.ArchivedLayouts()[0]));
        f.Host.Step(2);
        f.Shell.OnMainMenuButton();
        f.Host.Step(2);
        Assert.Null(f.Shell.LayoutArchive.preview);
        Assert.False(DialogueShown(f));
    }
}
