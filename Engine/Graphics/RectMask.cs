namespace Engine;

/// <summary>
/// Clips everything below its node, drawing and pointer hits alike, to the node's rectangle (its
/// axis-aligned bounds on the canvas). Masks inside masks clip to the intersection.
/// </summary>
public class RectMask : Behaviour
{
    /// <summary>The clip rectangle in canvas pixels.</summary>
    public Rect CanvasRect => UiGeometry.CanvasBounds(Node.Rect);
}
