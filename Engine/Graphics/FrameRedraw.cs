namespace Engine;

/// <summary>
/// Decides whether a frame has to be drawn or the picture on screen can stay. A frame is drawn when the
/// draw list would draw anything else than what is shown (an edit, a hover, a fade, a flash, an arrow, a
/// routine moving something all change it), when the window's state changed (size, focus, minimised,
/// hidden, a resize reported by the window system), when a frame is asked for, and at least every
/// <see cref="RefreshInterval"/> seconds, so a picture the window system lost without telling (an
/// expose) never stays lost for long.
/// </summary>
public sealed class FrameRedraw
{
    private readonly DrawListSnapshot shown = new();
    private long shownWindowState;
    private double shownAt = double.NegativeInfinity;
    private bool requested = true;

    /// <summary>Longest time a picture stays without being drawn again, in seconds.</summary>
    public double RefreshInterval { get; set; } = 1.0;

    /// <summary>Asks for the next frame to be drawn whatever the list holds.</summary>
    public void Request() => requested = true;

    /// <summary>Whether the frame at <paramref name="now"/> (seconds) must be drawn: asked for, the window changed,
    /// the picture is due for a refresh, the clock went back, or <paramref name="list"/> differs from the last one shown.</summary>
    /// <param name="list">The frame's draw list.</param>
    /// <param name="windowState">Anything that identifies the window's state: a change draws.</param>
    /// <param name="now">The clock, in seconds.</param>
    public bool NeedsFrame(DrawList list, long windowState, double now) =>
        requested || windowState != shownWindowState || now - shownAt >= RefreshInterval || now < shownAt || !shown.Matches(list);

    /// <summary>Records what the frame just drawn shows.</summary>
    public void Drawn(DrawList list, long windowState, double now)
    {
        shown.Take(list);
        shownWindowState = windowState;
        shownAt = now;
        requested = false;
    }
}
