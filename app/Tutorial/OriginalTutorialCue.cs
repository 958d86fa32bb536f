using System.Numerics;
using Engine;

namespace Quorel.Game;

/// <summary>
/// The tutorial's marker graphic: a hollow frame around the place to act on, or a solid triangle
/// pointing down at it. It fills its node's rectangle in its own colour; the overlay sizes, places,
/// turns and shows the node, so the cue has no behaviour of its own.
/// </summary>
public class OriginalTutorialCue : MeshGraphic
{
    /// <summary>Thickness of the frame's bars in interface units.</summary>
    internal const float FrameThickness = 3f;

    /// <summary>Half the triangle's base as a fraction of the rectangle's width.</summary>
    internal const float ArrowHalfWidth = 0.3f;

    // Stored so that a copied marker keeps its shape, as it keeps its colour.
    [Stored] private bool arrow;

    /// <summary>True: a triangle pointing down; false: a hollow frame.</summary>
    public bool Arrow
    {
        get => arrow;
        set
        {
            if (arrow == value)
            {
                return;
            }

            arrow = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        var r = Node.Rect.LocalRect;
        var ink = MeshBuilder.ToColor32(Color);
        if (arrow)
        {
            var centre = r.XMin + r.Width / 2f;
            var half = ArrowHalfWidth * r.Width;
            var first = builder.AddVertex(new Vector2(centre - half, r.YMax), ink);
            builder.AddVertex(new Vector2(centre + half, r.YMax), ink);
            builder.AddVertex(new Vector2(centre, r.YMin), ink);
            builder.AddTriangle(first, first + 1, first + 2);
            return;
        }

        const float t = FrameThickness;
        builder.AddBox(r.XMin, r.YMin, r.XMax, r.YMin + t, ink);
        builder.AddBox(r.XMin, r.YMax - t, r.XMax, r.YMax, ink);
        builder.AddBox(r.XMin, r.YMin + t, r.XMin + t, r.YMax - t, ink);
        builder.AddBox(r.XMax - t, r.YMin + t, r.XMax, r.YMax - t, ink);
    }
}
