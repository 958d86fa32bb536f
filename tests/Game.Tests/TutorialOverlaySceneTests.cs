/*
 * Runs the tutorial overlay inside the started shell, with clicks on real nodes instead of direct
 * calls to the tutorial. ShellStartFixture sets the shell up, OpenMain has to come before anything
 * that reads the overlay or the tutorial, and each click is then checked against the current step,
 * the stored progress or what the overlay shows. One test begins a new game, and the other seeds
 * the preferences with a stored step and follows the highlight frame from target to target.
 */
using Engine;
using Quorel.Core;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>The overlay on the shipped template, bound by the shell's own workbench build of the first project.</summary>
public sealed class TutorialOverlaySceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so the hooks last for
    /// one test and outlive the fixture, which is a using local of the test method.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    private static Node Overlay(ShellStartFixture f) => f.Shell.tutorialOverlay!;

    /// <summary>
    /// The dialogue is found by its layout key but its children by node name, so renaming a button
    /// in the template breaks these tests.
    /// </summary>
    private static Node DialogueNode(ShellStartFixture f, string name) =>
        VellixLayoutLookup.Single(Overlay(f), "tutorial.dialogue").FindRequired(name);

    private static string Text(ShellStartFixture f, string key) =>
        VellixLayoutLookup.Single(Overlay(f), key).GetComponent<Label>()!.Text;

    private static Step StepOf(ShellStartFixture f) => f.Shell.firstTutorial!.CurrentStep;

    /// <summary>
    /// Builds progress text for a plan with nothing painted and the assignment accepted. The step
    /// is the stored number, one above the enum value: Orientation goes in as 7.
    /// </summary>
    private static string Seeded(int tutorialStep)
    {
        var level = FirstLevel.Load();
        var record = OriginalStartupDisplay.CaptureProgress(new VellixGrid(level), null);
        record.officeVersion = SaveSlotStore.OfficeVersion;
        record.assignmentAccepted = true;
        record.tutorialStep = tutorialStep;
        return SaveSlotStore.ProgressText(record);
    }

    [Fact]
    public void a_new_game_greets_the_player_and_follows_the_dialogue_and_the_phone()
    {
        // The capture starts before the fixture, so messages written while the shell starts are
        // caught as well.
        using var log = Log.Capture();
        using var f = new ShellStartFixture();
        f.OpenMain();

        var overlay = Overlay(f);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Null(overlay.GetComponent<VellixTutorialOverlay>());
        Assert.Equal(Step.Welcome, StepOf(f));
        Assert.Equal(f.Shell.Localized("ui.boss"), Text(f, "tutorial.speaker"));
        Assert.Equal(f.Shell.firstTutorial!.GetText(f.Shell.Localized), Text(f, "tutorial.body"));
        // The comparison above would also pass if both sides still held the placeholder, so its
        // replacement needs a check of its own.
        Assert.DoesNotContain("{playerName}", Text(f, "tutorial.body"), StringComparison.Ordinal);
        // The log counts steps as the save does: Welcome is 0 in the enum and 1 here.
        Assert.Contains(log.Entries, e => e.Message == "OriginalOffice tutorial restored step=1 key=ui.tutorial.welcome");
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("OriginalStartupDisplay missing menu string ui.tutorial", StringComparison.Ordinal));
        Assert.Equal(f.Shell.Localized("ui.tutorial.hint"),
            DialogueNode(f, "Show position hint").GetComponentInChildren<Label>(true)!.Text);

        f.Host.Click(DialogueNode(f, "Continue"));

        Assert.Equal(Step.Phone, StepOf(f));
        // The new step is already stored after the click, with no separate save: Phone is 1 in the
        // enum, so 2 is expected.
        Assert.Equal(2, f.Stored().tutorialStep);
        Assert.Contains(log.Entries, e => e.Message == "OriginalOffice tutorial step=2 key=ui.tutorial.phone");

        // The hint points at the phone on the desk, and picking it up there moves the tutorial on.
        var phone = f.Shell.officePhone!.TutorialTarget("phone")!;
        Assert.True(DialogueNode(f, "Show position hint").ActiveInHierarchy, $"no hint for the phone at {phone.WorldBounds}");
        // The click goes to the phone itself, not to the dialogue, so one action must both open
        // the phone and move the tutorial.
        f.Host.Click(phone.Node);

        Assert.True(f.Shell.officePhone.IsOpen);
        Assert.Equal(Step.Boss, StepOf(f));
        Assert.Equal(3, f.Stored().tutorialStep);
    }

    [Fact]
    public void a_restored_tutorial_points_at_the_sheet_the_checklist_the_pencil_and_the_room_card()
    {
        using var f = new ShellStartFixture(seed: prefs =>
            prefs.SetString(OriginalStartupDisplay.ProgressPreference, Seeded((int)Step.Orientation + 1)));
        f.OpenMain();
        Assert.Equal(Step.Orientation, StepOf(f));

        var highlight = VellixLayoutLookup.Single(Overlay(f), "tutorial.highlight");
        var hint = DialogueNode(f, "Show position hint");
        // Passes when the frame covers the middle of the target; the frame's size and margins are
        // not checked. The centre is converted to world coordinates and used directly as a screen
        // point.
        void Framed(RectTransform target)
        {
            Assert.True(highlight.ActiveInHierarchy, "no frame");
            var centre = target.LocalToWorld(target.LocalRect.Center);
            Assert.True(highlight.Rect.ContainsScreenPoint(centre), $"the frame misses {target.Node.PathName}");
        }

        // The hint is not clicked for this step: the frame has to appear by itself after the wait.
        // The later steps click the hint instead.
        f.Host.AdvanceSeconds(18.2);
        Framed(VellixLayoutLookup.Single(f.Shell.activeWorkbench!.Node, "Design workbench/Vellix paper/North orientation").Rect);

        f.Host.Click(DialogueNode(f, "Continue"));
        Assert.Equal(Step.BathroomBrief, StepOf(f));
        // A new step starts without a frame, so the frame of the previous target must not linger
        // until the hint is clicked.
        Assert.False(highlight.ActiveInHierarchy);
        f.Host.Click(hint);
        Framed(f.Shell.activeWorkbench!.Node.GetComponentsInChildren<RectTransform>(true)
            .First(r => r.Node.name == "Toggle paper requirements"));

        f.Host.Click(DialogueNode(f, "Continue"));
        Assert.Equal(Step.Pencil, StepOf(f));
        var pencil = OriginalStartupDisplay.LayoutNode(f.Shell.activeWorkbench!.Node, "desk.pencil").Node;
        f.Host.Click(hint);
        Framed(pencil.Rect);
        f.Host.Click(pencil);

        Assert.Equal(Step.BathroomChoice, StepOf(f));
        var card = f.Shell.activeWorkbench!.Node.GetComponentsInChildren<RectTransform>(true)
            .First(r => r.Node.name == "Select room 0");
        f.Host.Click(hint);
        Framed(card);
        f.Host.Click(card.Node);

        // Drawing: the frame lies over the bathroom's cells on the sheet.
        Assert.Equal(Step.BathroomDraw, StepOf(f));
        f.Host.Click(hint);
        var bathroom = f.Grid.Level.rooms!.First(r => r.id == 0);
        var first = bathroom.fixedCells![0];
        // Cells are numbered row by row, so the remainder gives the column and the integer
        // division the row; adding 0.5 aims at the cell's middle. At a width of 6, cell 16 is
        // column 4, row 2, and its middle is (4.5, 2.5).
        var cell = f.Board.TutorialWorldPoint(first % f.Grid.Level.width + 0.5f, first / f.Grid.Level.width + 0.5f);
        Assert.True(highlight.Rect.ContainsScreenPoint(cell));
        Assert.Equal((int)Step.BathroomDraw + 1, f.Stored().tutorialStep);
    }
}
