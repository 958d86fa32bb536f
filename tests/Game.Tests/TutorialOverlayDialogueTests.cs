/*
 * Checks the dialogue part of the tutorial overlay: its texts, its three buttons, and what a step
 * change saves and logs. The fixture binds the overlay to a tutorial and a phone, optionally from
 * a saved step. Tests then click buttons or act on the phone and read the result from the step,
 * the captions, the save count, the stored step and the log lines. Skip has two stages, and while
 * it waits for an answer the Next button serves as cancel.
 */
using Engine;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialOverlayDialogueTests
{
    /// <summary>
    /// Progress is stored as one above the enum value, so expected values and restored steps both
    /// go through here.
    /// </summary>
    private static int Saved(Step step) => (int)step + 1;

    [Fact]
    public void binding_shows_the_supervisor_and_the_step_text_and_logs_the_restored_step()
    {
        using var f = new TutorialOverlayFixture();

        Assert.Same(f.Tutorial, f.Shell.firstTutorial);
        Assert.Same(f.Overlay, f.Shell.tutorialOverlay);
        Assert.True(f.Overlay.ActiveInHierarchy);
        Assert.Equal(Step.Welcome, f.Step);
        Assert.Equal("主管", f.Speaker.Text);
        Assert.Equal("欢迎，实习生。", f.Body.Text);
        Assert.True(f.Next.Node.ActiveSelf);
        Assert.Equal("继续", f.NextCaption);
        Assert.Equal("跳过", f.SkipCaption);
        Assert.Equal("位置提示", f.HintCaption);
        // Binding writes a line marked as restored and saves nothing; only later step changes
        // count as progress.
        Assert.Equal(["OriginalOffice tutorial restored step=1 key=ui.tutorial.welcome"], f.Lines("OriginalOffice tutorial"));
        Assert.Equal(0, f.Saves);
    }

    [Fact]
    public void binding_wires_only_the_three_buttons_and_clears_what_the_template_brought()
    {
        using var f = new TutorialOverlayFixture();
        f.Host.Step();

        Assert.Null(f.Overlay.GetComponent<VellixTutorialOverlay>());
        var group = f.Overlay.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        // Ignoring parent groups keeps the overlay visible and clickable whatever a group above it
        // sets.
        Assert.True(group.Interactable && group.BlocksRaycasts && group.IgnoreParentGroups);
        // Neither the overlay's background nor the dialogue's catches the pointer; only the
        // buttons do.
        Assert.False(f.Overlay.GetComponent<Image>()!.Enabled);
        Assert.False(f.Dialogue.GetComponent<Image>()!.RaycastTarget);
        foreach (var button in new[] { f.Next, f.Skip, f.Hint })
        {
            Assert.True(button.Interactable);
            Assert.True(button.TargetGraphic!.RaycastTarget);
            Assert.Equal(1, button.OnClick.ListenerCount); // the template's listener is gone
        }

        Assert.False(f.Next.Node.FindRequired("Gamepad hint Continue A").ActiveSelf);
        Assert.False(f.Skip.Node.FindRequired("Gamepad hint Skip B").ActiveSelf);
        // The template's separate confirmation stays hidden because the question is asked in the
        // dialogue itself, with its own two buttons.
        Assert.False(f.Overlay.FindRequired("Skip entire tutorial confirmation").ActiveSelf);
        // Long texts wrap at a fixed font size and may run past the box instead of shrinking or
        // being cut.
        Assert.False(f.Body.EnableAutoSizing);
        Assert.True(f.Body.Wrapping);
        Assert.Equal(TextOverflow.Overflow, f.Body.Overflow);
    }

    [Fact]
    public void continue_moves_the_step_and_every_step_change_saves_and_logs_once()
    {
        using var f = new TutorialOverlayFixture();

        f.Click(f.Next);

        Assert.Equal(Step.Phone, f.Step);
        Assert.Equal("拿起手机。", f.Body.Text);
        Assert.False(f.Next.Node.ActiveSelf); // the phone step is left on the phone, not by Continue
        Assert.Equal(1, f.Saves);
        Assert.Equal(Saved(Step.Phone), f.StoredStep);
        Assert.Equal(["OriginalOffice tutorial step=2 key=ui.tutorial.phone"], f.StepLines);

        // A phone action moves it on in the same way.
        f.Phone.Phone.SetAvailable(true);
        f.Phone.Phone.Open();
        Assert.Equal(Step.Boss, f.Step);
        // One more save for the two phone calls together, so making the phone available does not
        // count as progress by itself.
        Assert.Equal(2, f.Saves);
        Assert.Equal(Saved(Step.Boss), f.StoredStep);
        Assert.Equal("OriginalOffice tutorial step=3 key=ui.tutorial.boss", f.StepLines[^1]);
    }

    [Fact]
    public void a_refused_save_leaves_the_step_change_as_it_is()
    {
        using var f = new TutorialOverlayFixture();
        // With progress not writable nothing reaches the store, yet the step, the text and the log
        // move on as usual.
        f.Shell.progressWritable = false;

        f.Click(f.Next);

        Assert.Equal(Step.Phone, f.Step);
        Assert.Equal("拿起手机。", f.Body.Text);
        Assert.Null(f.StoredStep);
        Assert.Equal(["OriginalOffice tutorial step=2 key=ui.tutorial.phone"], f.StepLines);
    }

    [Fact]
    public void a_restored_tutorial_of_an_accepted_assignment_does_not_wait_for_the_acceptance()
    {
        // The saved step waits for an acceptance that has already happened, so binding must pass
        // over it or the player would be stuck. The single restored line already names the later
        // step, so the jump is not logged as a change of its own.
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Accept), accepted: true);

        Assert.Equal(Step.PutDownPhone, f.Step);
        Assert.Equal("放下手机。", f.Body.Text);
        Assert.Equal(["OriginalOffice tutorial restored step=6 key=ui.tutorial.putdownphone"], f.Lines("OriginalOffice tutorial"));
    }

    [Fact]
    public void skip_asks_first_and_continue_cancels_without_saving()
    {
        // The phone step hides Next, so this shows both that the question brings the button up and
        // that cancelling hides it again.
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Phone));
        Assert.False(f.Next.Node.ActiveSelf);

        f.Click(f.Skip);

        Assert.Equal("确定跳过整个教程吗？", f.Body.Text);
        Assert.True(f.Next.Node.ActiveSelf); // it reads cancel, even in a step that Continue does not end
        Assert.Equal("取消", f.NextCaption);
        Assert.Equal("确定", f.SkipCaption);
        // The hint and the markers belong to the step and are put away while the question is open.
        Assert.False(f.HintShown);
        Assert.False(f.MarkersShown);

        f.Click(f.Next);

        Assert.Equal(Step.Phone, f.Step);
        Assert.Equal("拿起手机。", f.Body.Text);
        Assert.False(f.Next.Node.ActiveSelf);
        Assert.Equal("继续", f.NextCaption);
        Assert.Equal("跳过", f.SkipCaption);
        // Asking and cancelling leave the step alone, so there is nothing to save or log.
        Assert.Equal(0, f.Saves);
        Assert.Null(f.StoredStep);
        Assert.Empty(f.StepLines);
    }

    [Fact]
    public void skipping_twice_ends_the_tutorial_hides_the_overlay_and_lets_the_phone_ask_for_the_next_project()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        f.Phone.Phone.SetProject("1house", "小屋", "需求", true, true, true, null);
        var requestNext = f.Phone.Node(PhoneFixture.RequestNext);
        Assert.False(requestNext.ActiveSelf); // the tutorial holds the next project back

        f.Click(f.Skip);
        // The first click only asks; this one confirms and jumps straight to the end. Steps in
        // between are not visited, hence the single save and the single log line, whose key is
        // empty.
        f.Click(f.Skip);

        Assert.Equal(Step.Finished, f.Step);
        Assert.False(f.Tutorial.IsActive);
        Assert.False(f.Overlay.ActiveSelf);
        // The request shows up without the project being set again, so finishing the tutorial
        // refreshes the phone itself.
        Assert.True(requestNext.ActiveSelf);
        Assert.Equal(1, f.Saves);
        Assert.Equal(Saved(Step.Finished), f.StoredStep);
        Assert.Equal(["OriginalOffice tutorial step=40 key="], f.StepLines);
    }

    [Theory]
    [InlineData(Step.NextProject, true)]
    [InlineData(Step.Intern, false)]
    [InlineData(Step.Profile, false)]
    public void the_phone_may_ask_for_the_next_project_only_when_the_tutorial_waits_for_it(Step step, bool available)
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(step));
        f.Phone.Phone.SetProject("1house", "小屋", "需求", true, true, true, null);
        // Binding again after the project is set makes the restored step decide whether the
        // request is offered, with no step change involved.
        f.Bind();

        Assert.Equal(available, f.Phone.Node(PhoneFixture.RequestNext).ActiveSelf);
    }

    [Fact]
    public void the_overlay_is_shown_only_while_the_workbench_node_is_active_and_stays_on_top()
    {
        // Binding is held back so that the later sibling and the inactive workbench are in place
        // when the overlay first decides its visibility and order.
        using var f = new TutorialOverlayFixture(bind: false);
        var later = new Node("Later sibling", f.Screen.Node);
        f.Workbench.Node.SetActive(false);
        f.Bind();
        Assert.False(f.Overlay.ActiveSelf);

        f.Workbench.Node.SetActive(true);
        // Called on the tutorial directly, since the overlay and its Next button are hidden until
        // this refresh.
        f.Tutorial.Continue(); // refreshed by the step change
        Assert.True(f.Overlay.ActiveSelf);
        // The last sibling is drawn over the others, so the overlay must hold the highest index
        // even though another node was added to the screen.
        Assert.Equal(f.Screen.Node.ChildCount - 1, f.Overlay.SiblingIndex);
        Assert.True(later.SiblingIndex < f.Overlay.SiblingIndex);
    }
}
