namespace Engine;

/// <summary>
/// Decides whether a frame has to be drawn or the picture on screen can stay. A frame is drawn when the
/// draw list would draw anything else than what is shown (an edit, a hover, a fade, a flash, an arrow, a
/// routine moving something all change it), when the window's state changed (size, focus, minimised,
/// hidden, a resize reported by the window system), and when a frame is asked for: the backend asks when
/// the window system reports the picture lost (an uncovered window's expose). Nothing draws on a timer, so
/// an idle window costs only its event polling.
/// </summary>
public sealed class FrameRedraw
{
    private readonly DrawListSnapshot shown = new();
    private long shownWindowState;
    private bool requested = true;

    /// <summary>Asks for the next frame to be drawn whatever the list holds.</summary>
    public void Request() => requested = true;

    /// <summary>Whether the frame must be drawn: asked for, the window changed, or <paramref name="list"/>
    /// differs from the last one shown.</summary>
    /// <param name="list">The frame's draw list.</param>
    /// <param name="windowState">Anything that identifies the window's state: a change draws.</param>
    public bool NeedsFrame(DrawList list, long windowState) =>
        requested || windowState != shownWindowState || !shown.Matches(list);

    /// <summary>Records what the frame just drawn shows.</summary>
    public void Drawn(DrawList list, long windowState)
    {
        shown.Take(list);
        shownWindowState = windowState;
        requested = false;
    }
}
