/*
 * Checks how long the overlay's repeating routine keeps re-fitting the dialogue, and what binding
 * demands of the overlay's nodes. The routine tests resize the screen, let the host run for a
 * while and read the Continue button's width: 168 means the dialogue was left alone, Narrow means
 * it was fitted to the 800 wide canvas. The binding tests build the fixture with bind: false,
 * since nodes have to be renamed, doubled or destroyed before Bind looks for them.
 */
using Engine;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialOverlayRoutineTests
{
    /// <summary>
    /// A stored step is its number plus one, because 0 means that nothing is stored. Orientation,
    /// number 6, is therefore saved as 7.
    /// </summary>
    private static int Saved(Step step) => (int)step + 1;

    // The dialogue's buttons on an 800 wide paper: a third of the panel (800 less 28 % and 150) less margins.
    private const float Narrow = (800f - 0.28f * 800f - 150f - 44f) / 3f;

    private static float ButtonWidth(VellixStartScreen screen) =>
        TutorialOverlayFixture.OverlayOf(screen).FindRequired("Dialogue placement/Tutorial dialogue/Continue").Rect.SizeDelta.X;

    [Fact]
    public void the_routine_ends_with_the_tutorial()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        f.Click(f.Skip);
        f.Click(f.Skip);
        Assert.False(f.Tutorial.IsActive);
        Assert.False(f.Overlay.ActiveSelf);

        // Shown again by hand on a new window size: nothing re-fits it any more.
        f.Overlay.SetActive(true);
        f.Host.SetScreenSize(800, 600);
        f.Host.AdvanceSeconds(0.3);

        // A routine still running would have brought the button down to Narrow, (800 - 224 - 150 -
        // 44) / 3, about 127.3.
        Assert.Equal(168f, ButtonWidth(f.Screen));
    }

    [Fact]
    public void a_new_binding_replaces_the_tutorial_and_the_old_routine_ends()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        var old = f.Tutorial;
        var second = f.AddScreen("Second start screen");

        f.Bind(second);

        Assert.NotSame(old, f.Tutorial);
        Assert.Same(TutorialOverlayFixture.OverlayOf(second), f.Shell.tutorialOverlay);
        Assert.True(old.IsActive);
        f.Host.SetScreenSize(800, 600);
        f.Host.AdvanceSeconds(0.3);

        Assert.Equal(168f, ButtonWidth(f.Screen)); // the first overlay is left as it was
        Assert.InRange(ButtonWidth(second), Narrow - 1e-3f, Narrow + 1e-3f);
    }

    [Fact]
    public void the_routine_ends_quietly_when_the_overlay_is_destroyed()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        EngineObject.Destroy(f.Overlay);
        // The host steps once before the resize, so the routine's later passes meet an overlay
        // that is already destroyed.
        f.Host.Step();

        f.Host.SetScreenSize(800, 600);
        f.Host.AdvanceSeconds(0.3); // the host fails on any exception in a routine
        Assert.True(f.Tutorial.IsActive);
    }

    [Fact]
    public void while_the_overlay_is_hidden_the_routine_leaves_it_alone()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        f.Overlay.SetActive(false); // the main menu hides it
        f.Host.SetScreenSize(800, 600);
        f.Host.AdvanceSeconds(0.3);
        Assert.Equal(168f, ButtonWidth(f.Screen));

        f.Overlay.SetActive(true);
        f.Host.AdvanceSeconds(0.1);
        // Hiding pauses the fitting without ending the routine: 0.1 seconds after the overlay
        // returns, the new size has been applied.
        Assert.InRange(ButtonWidth(f.Screen), Narrow - 1e-3f, Narrow + 1e-3f);
    }

    [Theory]
    [InlineData("tutorial.overlay")]
    [InlineData("tutorial.dialogue")]
    [InlineData("tutorial.body")]
    [InlineData("tutorial.speaker")]
    [InlineData("tutorial.highlight")]
    [InlineData("tutorial.arrow")]
    public void a_missing_or_doubled_overlay_key_fails_the_binding(string key)
    {
        using (var missing = new TutorialOverlayFixture(bind: false))
        {
            foreach (var marker in missing.Screen.Node.GetComponentsInChildren<VellixUILayoutElement>(true))
            {
                if (marker.key == key)
                {
                    // Renaming the key leaves the node in place, so the failure comes from the key
                    // lookup and not from a broken tree.
                    marker.key = "renamed";
                }
            }

            Assert.Throws<InvalidOperationException>(() => missing.Bind());
        }

        using var doubled = new TutorialOverlayFixture(bind: false);
        // The overlay's own key is doubled directly under the screen's node, the other keys inside
        // the dialogue.
        var scope = key == "tutorial.overlay" ? doubled.Screen.Node : doubled.Dialogue;
        new Node("Copy", scope).AddComponent<VellixUILayoutElement>().key = key;

        Assert.Throws<InvalidOperationException>(() => doubled.Bind());
    }

    [Fact]
    public void missing_gamepad_hints_and_skip_confirmation_are_ignored()
    {
        using var f = new TutorialOverlayFixture(bind: false);
        EngineObject.Destroy(f.Next.Node.FindRequired("Gamepad hint Continue A"));
        EngineObject.Destroy(f.Skip.Node.FindRequired("Gamepad hint Skip B"));
        EngineObject.Destroy(f.Overlay.FindRequired("Skip entire tutorial confirmation"));
        // The destroyed nodes get one host step before Bind searches the tree.
        f.Host.Step();

        f.Bind();

        Assert.Equal("欢迎，实习生。", f.Body.Text);
    }
}
