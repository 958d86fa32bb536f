/*
 * Drives a FrameRedraw with a live UI to pin down when a frame must be drawn again. Desk builds a
 * small canvas, and its Frame method steps the host, asks NeedsFrame about the resulting draw list
 * and a window number, and calls Drawn only when the answer is yes. The Desk constructor settles
 * the picture first, so a test that then changes one thing can blame the next drawn frame on that
 * change.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// The window keeps its last picture while nothing would draw differently; every kind of change the
/// desk makes must still reach the screen on the next frame.
/// </summary>
public class FrameRedrawTests
{
    private sealed class Desk : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly FrameRedraw Redraw = new();
        public readonly Image Paper;
        public readonly Label Caption;
        public readonly CanvasGroup Panel;
        public readonly Button Card;
        /// <summary>
        /// Wood and Grain stay reachable as fields because tests change them in place, after the
        /// paper has been drawn with them.
        /// </summary>
        public readonly Material Wood = new();
        public readonly Texture2D Grain = new(4, 4);
        public readonly Fader Fade;

        public Desk()
        {
            var panelNode = UiFixture.Box(Ui.Canvas, "Panel", 0, 0, 800, 600);
            Panel = panelNode.AddComponent<CanvasGroup>();
            Paper = UiFixture.ImageBox(panelNode, "Paper", 10, 10, 400, 300);
            Paper.Material = Wood;
            Paper.Sprite = Sprite.Create(Grain);
            Caption = UiFixture.Box(panelNode, "Caption", 420, 10, 200, 40).AddComponent<Label>();
            Caption.Text = "要求 0/3 +";
            var cardImage = UiFixture.ImageBox(panelNode, "Card", 420, 100, 120, 60);
            Card = cardImage.Node.AddComponent<Button>();
            Card.Transition = SelectableTransition.ColorTint;
            Fade = UiFixture.Box(panelNode, "Flash", 600, 100, 50, 50).AddComponent<Fader>();
            Fade.Node.AddComponent<Image>();
            Settle();
        }

        /// <summary>Steps until the picture stays, drawing whenever a frame is needed, as the window does.</summary>
        public void Settle()
        {
            // A fixed five frames rather than a loop until Frame returns false, so a desk that
            // never rests still returns and fails in the caller's assertion.
            for (var i = 0; i < 5; i++)
            {
                Frame();
            }
        }

        /// <summary>
        /// Returns whether this frame was drawn. The default window value 0 is also the one Settle
        /// records, so passing another number is a change in itself.
        /// </summary>
        public bool Frame(long window = 0)
        {
            // The step comes first so that the list read below already holds what the test has
            // just changed.
            Ui.Host.Step();
            var list = UiSystem.For(Ui.Host.World).DrawList;
            if (!Redraw.NeedsFrame(list, window))
            {
                return false;
            }

            Redraw.Drawn(list, window);
            return true;
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>Moves its image's alpha a step each frame while it runs: a flash or a fade.</summary>
    private sealed class Fader : Behaviour
    {
        public Routine Play() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var image = Node.GetComponent<Image>()!;
            // Sets alpha to 0.75, 0.5 and 0.25, yielding after each, so the routine ends only when
            // it is resumed once more after the last step.
            for (var i = 1; i <= 3; i++)
            {
                image.Color = new Color(1, 1, 1, 1 - i * 0.25f);
                yield return null;
            }
        }
    }

    [Fact]
    public void an_idle_desk_draws_nothing_however_long_it_waits_until_its_picture_is_asked_for()
    {
        using var desk = new Desk();
        var drawn = 0;
        // A minute of frames at 60 Hz: no timer redraws the picture.
        for (var i = 0; i < 3_600; i++)
        {
            drawn += desk.Frame() ? 1 : 0;
        }

        Assert.Equal(0, drawn);

        // The window system lost the picture (an expose): exactly one frame draws it again.
        desk.Redraw.Request();
        Assert.True(desk.Frame());
        Assert.False(desk.Frame());
    }

    [Theory]
    [InlineData("a cell painted (mesh rebuilt)")]
    [InlineData("a line of text")]
    [InlineData("a panel faded")]
    [InlineData("a node moved")]
    [InlineData("a node hidden")]
    [InlineData("a hover tint")]
    [InlineData("a material setting")]
    [InlineData("a texture reloaded")]
    public void every_change_draws_the_next_frame_and_then_rests_again(string change)
    {
        using var desk = new Desk();
        // The last arm takes every label without its own, here the reloaded texture, so a new
        // InlineData needs its own arm. The hover point (480, 130) is the centre of the card,
        // which spans 420 to 540 by 100 to 160.
        Action apply = change switch
        {
            "a cell painted (mesh rebuilt)" => () => desk.Paper.Color = new Color(0.9f, 0.8f, 0.7f),
            "a line of text" => () => desk.Caption.Text = "要求 1/3 +",
            "a panel faded" => () => desk.Panel.Alpha = 0.5f,
            "a node moved" => () => desk.Paper.Node.Rect.AnchoredPosition += new Vector2(3, 0),
            "a node hidden" => () => desk.Caption.Node.SetActive(false),
            "a hover tint" => () => desk.Ui.Host.PointerMove(new Vector2(480, 130)),
            "a material setting" => () => desk.Wood.SetFloat("_Grain", 0.3f),
            _ => () => desk.Grain.MarkChanged(),
        };
        apply();
        Assert.True(desk.Frame(), change);
        desk.Settle();
        Assert.False(desk.Frame(), change + ": still drawing after it settled");
    }

    [Fact]
    public void a_routine_animating_draws_every_step_until_it_ends()
    {
        using var desk = new Desk();
        var flash = desk.Fade.Node.GetComponent<Image>()!;
        var routine = desk.Fade.Play();
        // Starts at the alpha before the flash rather than being read after Play, so a first step
        // taken inside Play would still count as a change to draw.
        var shownAlpha = 1f;
        var draws = 0;
        for (var i = 0; i < 6; i++)
        {
            var drawn = desk.Frame();
            // Holds in both directions: a new alpha must be drawn, and an unchanged one must not
            // be.
            Assert.Equal(flash.Color.A != shownAlpha, drawn);
            shownAlpha = flash.Color.A;
            draws += drawn ? 1 : 0;
        }

        Assert.False(routine.IsRunning);
        Assert.Equal(0.25f, shownAlpha);
        // Rules out the fade jumping from 1 to 0.25 in a single drawn frame.
        Assert.True(draws >= 2);
    }

    [Theory]
    [InlineData(1L)]          // focus gained
    [InlineData(1L << 8)]     // a resize reported by the window system
    public void a_window_state_change_draws_once(long state)
    {
        using var desk = new Desk();
        Assert.True(desk.Frame(state));
        Assert.False(desk.Frame(state));
        // Going back to 0 draws too: the state is compared with the last one drawn, not tested for
        // being non-zero.
        Assert.True(desk.Frame(0));
    }

    [Fact]
    public void a_requested_frame_is_drawn_whatever_the_list_holds()
    {
        using var desk = new Desk();
        desk.Redraw.Request();
        Assert.True(desk.Frame());
        Assert.False(desk.Frame());
    }
}
