/*
 * Checks the mesh the cue builds over its rectangle: a frame of four bars, or one downward
 * triangle when Arrow is set. The Marker helper builds a canvas host, a marker and a stretched
 * child carrying the cue, then steps the engine once so that the mesh can be read straight away.
 * Tests that need a second build change a property or the marker's size and step again, comparing
 * MeshRebuildCount with an earlier reading. The host owns the scene, so each test disposes it when
 * it ends.
 */
using System.Numerics;
using Engine;

namespace Quorel.Game.Tests;

public class TutorialCueTests
{
    /// <summary>
    /// Chosen so that no channel lands on a whole 8-bit value: 0.72, 0.28 and 0.18 times 255 give
    /// 183.6, 71.4 and 45.9, which must round to 184, 71 and 46.
    /// </summary>
    private static readonly Color MarkerColour = new(0.72f, 0.28f, 0.18f, 1f);

    /// <summary>
    /// A marker node on the canvas with the cue stretched over it, as the overlay sets it up; the pivot is
    /// the cue's own, which moves its rectangle's local origin.
    /// </summary>
    private static (EngineTestHost host, Node marker, OriginalTutorialCue cue) Marker(
        Vector2 size, Vector2 pivot, bool arrow, Color colour)
    {
        var host = new EngineTestHost(400, 300);
        var marker = new Node("tutorial marker", host.CanvasNode);
        marker.Rect.SizeDelta = size;
        var holder = new Node("Android tutorial marker", marker);
        holder.Rect.Pivot = pivot;
        // Anchors from zero to one with zero offsets make the holder as large as the marker, so
        // the marker's SizeDelta alone decides the cue's rectangle.
        holder.Rect.SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var cue = holder.AddComponent<OriginalTutorialCue>();
        cue.Arrow = arrow;
        cue.Color = colour;
        // Arrow and Color are set before this step, so the mesh the tests read first already has
        // the requested shape and colour.
        host.Step();
        return (host, marker, cue);
    }

    /// <summary>The corners of an axis-aligned box quad given as (left, bottom), (left, top), (right, top), (right, bottom).</summary>
    private static Rect Box(Quad q)
    {
        // Box takes V0 as the minimum and V2 as the maximum corner, so the other two corners are
        // checked first. A quad with another corner order fails here instead of yielding a
        // rectangle that looks plausible.
        Assert.Equal(q.V0.X, q.V1.X);
        Assert.Equal(q.V2.X, q.V3.X);
        Assert.Equal(q.V0.Y, q.V3.Y);
        Assert.Equal(q.V1.Y, q.V2.Y);
        Assert.True(q.V2.X > q.V0.X && q.V2.Y > q.V0.Y, $"box {q} is not laid out left-bottom to right-top");
        return Rect.FromMinMax(q.V0, q.V2);
    }

    // The pivot moves the rectangle's local origin: bars must follow the rectangle, not the origin.
    [Theory]
    [InlineData(20f, 20f, 0.5f, 0.5f, -7f, -7f, 14f, 14f)]
    [InlineData(20f, 20f, 0f, 0f, 3f, 3f, 14f, 14f)]
    [InlineData(50f, 30f, 1f, 0.25f, -47f, -4.5f, 44f, 24f)]
    public void the_frame_is_four_bars_three_units_thick_along_the_edges(float w, float h, float px, float py,
        float openX, float openY, float openW, float openH)
    {
        var (host, _, cue) = Marker(new Vector2(w, h), new Vector2(px, py), arrow: false, MarkerColour);
        using var _ = host;
        var mesh = cue.Mesh;
        // Four bars of four vertices and two triangles each; vertices are not shared between bars.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(8, mesh.TriangleCount);
        var bars = Quad.Of(mesh).Select(Box).ToList();

        // The pivot is the local origin, so the left edge lies px * w to its left. For 50 by 30
        // with pivot (1, 0.25) the rectangle runs from (-50, -7.5) to (0, 22.5), and three units
        // in from each edge leave an opening at (-47, -4.5) of 44 by 24.
        float xMin = -px * w, yMin = -py * h, xMax = xMin + w, yMax = yMin + h;
        // The order is bottom, top, left, right. The horizontal bars take the full width and own
        // the corners; the vertical ones stop three units short at both ends, so no corner is
        // covered twice.
        Assert.Equal(Rect.FromMinMax(new(xMin, yMin), new(xMax, yMin + 3)), bars[0]);
        Assert.Equal(Rect.FromMinMax(new(xMin, yMax - 3), new(xMax, yMax)), bars[1]);
        Assert.Equal(Rect.FromMinMax(new(xMin, yMin + 3), new(xMin + 3, yMax - 3)), bars[2]);
        Assert.Equal(Rect.FromMinMax(new(xMax - 3, yMin + 3), new(xMax, yMax - 3)), bars[3]);

        // The bars tile the ring without overlap around the opening.
        var opening = Rect.FromMinMax(new(bars[2].XMax, bars[0].YMax), new(bars[3].XMin, bars[1].YMin));
        Assert.Equal(new Rect(openX, openY, openW, openH), opening);
        // An overlap would make the summed area too large. For 20 by 20 it is 2 * 60 + 2 * 42 =
        // 204, which equals 400 - 196.
        Assert.Equal(w * h - openW * openH, bars.Sum(b => b.Width * b.Height), 3);
    }

    /// <summary>
    /// The base is centred on the rectangle, not on the pivot. For 64 by 48 with pivot (0.25, 0)
    /// the rectangle spans x from -16 to 48, its centre is 16 and half the base is 19.2, giving
    /// -3.2 to 35.2 with the tip at x 16.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 0.5f, 0.5f, -9f, 9f, 10f, 0f, -10f)]
    [InlineData(30f, 20f, 0f, 1f, 6f, 24f, 0f, 15f, -20f)]
    [InlineData(64f, 48f, 0.25f, 0f, -3.2f, 35.2f, 48f, 16f, 0f)]
    public void the_arrow_is_one_triangle_with_its_base_on_the_top_edge_pointing_down(float w, float h, float px, float py,
        float baseLeft, float baseRight, float baseY, float tipX, float tipY)
    {
        var (host, _, cue) = Marker(new Vector2(w, h), new Vector2(px, py), arrow: true, MarkerColour);
        using var _ = host;
        var mesh = cue.Mesh;
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices.ToArray());
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));

        // Vertex order is base left, base right, tip; the rotation test relies on the same order.
        var p = mesh.Positions;
        Assert.Equal(baseLeft, p[0].X, 4);
        Assert.Equal(baseRight, p[1].X, 4);
        Assert.Equal(baseY, p[0].Y, 4);
        Assert.Equal(baseY, p[1].Y, 4);
        Assert.Equal(tipX, p[2].X, 4);
        Assert.Equal(tipY, p[2].Y, 4);
        // A base of 0.6 of the width along the top edge, the tip the full height below.
        Assert.Equal(0.6f * w, p[1].X - p[0].X, 4);
        Assert.Equal(h, p[0].Y - p[2].Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void every_vertex_takes_the_colour_in_8_bit_channels_and_a_new_colour_redraws(bool arrow)
    {
        var (host, _, cue) = Marker(new Vector2(40, 30), new Vector2(0.5f, 0.5f), arrow, MarkerColour);
        using var _ = host;
        Assert.All(cue.Mesh.Colors.ToArray(), c => Assert.Equal(new Color32(184, 71, 46, 255), c));

        // The count is read after setup and compared relatively, so the number of builds needed to
        // reach this point does not matter.
        var builds = cue.MeshRebuildCount;
        // Times 255 the channels are 127.5, 63.75, 357 and 127.5, which become 128, 64, 255 and
        // 128.
        cue.Color = new Color(0.5f, 0.25f, 1.4f, 0.5f);
        host.Step();
        Assert.Equal(builds + 1, cue.MeshRebuildCount);
        Assert.Equal(arrow ? 3 : 16, cue.Mesh.VertexCount);
        // Halves round to even, out-of-range channels clamp.
        Assert.All(cue.Mesh.Colors.ToArray(), c => Assert.Equal(new Color32(128, 64, 255, 128), c));
    }

    [Fact]
    public void the_mesh_is_rebuilt_only_when_marked_dirty_or_resized()
    {
        // Built by hand because Marker assigns Arrow and Color, which would hide the defaults
        // checked below.
        using var host = new EngineTestHost(400, 300);
        var marker = new Node("tutorial marker", host.CanvasNode);
        marker.Rect.SizeDelta = new Vector2(20, 20);
        var holder = new Node("Android tutorial marker", marker);
        holder.Rect.SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var cue = holder.AddComponent<OriginalTutorialCue>();
        host.Step();

        // A plain cue draws the frame in the graphic's default colour.
        Assert.False(cue.Arrow);
        Assert.Equal(16, cue.Mesh.VertexCount);
        Assert.All(cue.Mesh.Colors.ToArray(), c => Assert.Equal(new Color32(255, 255, 255, 255), c));
        var builds = cue.MeshRebuildCount;

        host.Step(3);
        // Assigning the value a property already holds must not mark the mesh dirty.
        cue.Arrow = false;
        cue.Color = Color.White;
        Assert.False(cue.IsMeshDirty);
        host.Step();
        Assert.Equal(builds, cue.MeshRebuildCount);

        cue.Arrow = true;
        Assert.True(cue.IsMeshDirty);
        // Two steps but one rebuild: the first clears the dirty state and the second finds nothing
        // to do.
        host.Step(2);
        Assert.Equal(builds + 1, cue.MeshRebuildCount);
        Assert.Equal(3, cue.Mesh.VertexCount);

        // Resizing the marker resizes the stretched cue, which redraws over its new rectangle.
        marker.Rect.SizeDelta = new Vector2(50, 40);
        host.Step(2);
        Assert.Equal(builds + 2, cue.MeshRebuildCount);
        // Half of 0.6 * 50 is 15 and half of 40 is 20, measured from a pivot in the middle.
        Vector2[] expected = [new(-15, 20), new(15, 20), new(0, -20)];
        var positions = cue.Mesh.Positions.ToArray();
        Assert.Equal(3, positions.Length);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector2.Distance(expected[i], positions[i]) < 1e-4f, $"vertex {i} at {positions[i]}");
        }
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(180f, 1f)]
    public void turning_the_node_half_round_makes_the_arrow_point_up(float rotation, float tipSide)
    {
        var (host, marker, _) = Marker(new Vector2(30, 20), new Vector2(0.5f, 0.5f), arrow: true, MarkerColour);
        using var _ = host;
        marker.Rect.AnchoredPosition = new Vector2(10, 40);
        marker.Rect.Rotation = rotation;
        host.Step();

        // The canvas holds nothing else: the draw list's vertices are the cue's, in canvas pixels.
        var drawn = host.DrawList!.Positions.ToArray();
        Assert.Equal(3, drawn.Length);
        // Distances are taken from the marker's own position, so the anchored offset of (10, 40)
        // drops out and only the turn decides the sign.
        var centre = marker.Rect.Position;
        Assert.Equal(tipSide * 10f, drawn[2].Y - centre.Y, 3);
        Assert.Equal(-tipSide * 10f, drawn[0].Y - centre.Y, 3);
        Assert.Equal(-tipSide * 10f, drawn[1].Y - centre.Y, 3);
        Assert.Equal(centre.X, drawn[2].X, 3);
        // A half turn swaps the left and right base vertices, so only the size of the distance,
        // 0.6 * 30 = 18, is compared.
        Assert.Equal(18f, MathF.Abs(drawn[1].X - drawn[0].X), 3);
    }

    [Fact]
    public void a_copied_marker_keeps_its_shape_and_colour()
    {
        var (host, marker, _) = Marker(new Vector2(30, 20), new Vector2(0.5f, 0.5f), arrow: true, MarkerColour);
        using var _ = host;
        var copy = EngineObject.Instantiate(marker, host.CanvasNode);
        host.Step();
        // The cue sits on the marker's child, so this also proves that the copy brought its
        // children along.
        var cue = copy.GetComponentInChildren<OriginalTutorialCue>(includeInactive: true)!;
        Assert.True(cue.Arrow);
        Assert.Equal(MarkerColour, cue.Color);
        Assert.Equal(3, cue.Mesh.VertexCount);
    }
}
