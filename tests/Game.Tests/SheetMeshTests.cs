/*
 * Checks what the drawing surface puts on the sheet by reading its mesh back as geometry. A
 * typical test sets up a SurfaceFixture around a plan, changes the grid or the chosen tool, steps
 * the host and turns the vertices into Quad values. It then searches these for strokes, boxes and
 * colours worked out from the cell size, so factors such as 0.135 have to agree with those used
 * for drawing. Corner maps grid cells to the mesh's coordinates, with y growing upward. The last
 * tests look at zoom, scale square, rebuild count and log instead.
 */
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>A quad of the sheet read back as a stroke: the midpoints of its two ends and its width.</summary>
internal readonly record struct Quad(Vector2 V0, Vector2 V1, Vector2 V2, Vector2 V3, Color32 Colour)
{
    /// <summary>
    /// The first two corners make the start and the last two the end. The corners (0, 0), (0, 2),
    /// (10, 2), (10, 0) read as a stroke from (0, 1) to (10, 1) of width 2.
    /// </summary>
    public Vector2 Start => (V0 + V1) / 2f;
    public Vector2 End => (V2 + V3) / 2f;
    public float Width => Vector2.Distance(V0, V1);

    /// <summary>
    /// Direction counts: a stroke drawn from its other end does not match, so a test has to name
    /// the ends in drawing order.
    /// </summary>
    public bool IsStroke(Vector2 start, Vector2 end, float width, float tolerance = 0.01f) =>
        Vector2.Distance(Start, start) < tolerance && Vector2.Distance(End, end) < tolerance && MathF.Abs(Width - width) < tolerance;

    /// <summary>
    /// The mesh's quads in order: boxes as they are, and each feathered stroke (eight vertices: outer, inner,
    /// inner, outer at each end; three quads) read back as the hard quad it stands for, its width the sum of
    /// its inner and outer half widths and its colour that of its core.
    /// </summary>
    public static List<Quad> Of(MeshBuilder mesh)
    {
        var p = mesh.Positions;
        var c = mesh.Colors;
        var i = mesh.Indices;
        var quads = new List<Quad>();
        // v walks the vertices and k the indices, in step: 4 and 6 for a box, 8 and 18 for a
        // stroke. The third index tells the two apart, v + 2 in a box and v + 5 in a stroke, so
        // neither can be taken for the other.
        int v = 0, k = 0;
        while (v < mesh.VertexCount)
        {
            // Two triangles (0, 1, 2) and (0, 2, 3) per quad, no texture.
            if (k + 6 <= i.Length && i.Slice(k, 6).SequenceEqual(new[] { v, v + 1, v + 2, v, v + 2, v + 3 }))
            {
                quads.Add(new Quad(p[v], p[v + 1], p[v + 2], p[v + 3], c[v]));
                v += 4;
                k += 6;
                continue;
            }

            // Three strips side by side, feather, core and feather. Strip j joins vertices v + j
            // and v + j + 1 at the start to v + j + 5 and v + j + 4 at the end, as two triangles.
            int[] stroke = [v, v + 1, v + 5, v, v + 5, v + 4, v + 1, v + 2, v + 6, v + 1, v + 6, v + 5, v + 2, v + 3, v + 7, v + 2, v + 7, v + 6];
            Assert.True(k + 18 <= i.Length && i.Slice(k, 18).SequenceEqual(stroke), $"vertex {v} starts neither a quad nor a stroke");
            // The outer vertices must be fully transparent for the edge to fade out. That is also
            // why the stroke's colour is taken from the inner vertex v + 1 below.
            Assert.Equal(0, c[v].A);
            Assert.Equal(0, c[v + 3].A);
            Vector2 start = (p[v] + p[v + 3]) / 2f, end = (p[v + 4] + p[v + 7]) / 2f;
            // Both distances are full widths, so their sum is divided by four to give the mean
            // half width. With a core 2.6 wide and an outer width of 4.6, half is 1.8 and the
            // stroke reads as 3.6 wide.
            var half = (Vector2.Distance(p[v + 1], p[v + 2]) + Vector2.Distance(p[v], p[v + 3])) / 4f;
            // Normalizing a zero vector would give NaN, which fails every later comparison without
            // saying why. A stroke without outer width collapses to a quad of width 0 instead.
            var n = Vector2.Distance(p[v], p[v + 3]) > 0f ? Vector2.Normalize(p[v + 3] - p[v]) : Vector2.Zero;
            quads.Add(new Quad(start - n * half, start + n * half, end + n * half, end - n * half, c[v + 1]));
            v += 8;
            k += 18;
        }

        // The loop ends with the vertices, so indices left over here would be triangles that reuse
        // earlier vertices and that no quad accounts for.
        Assert.Equal(i.Length, k);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
        return quads;
    }
}

/// <summary>
/// Most expected lengths are written as fractions of the cell size, and many tests use a sheet 160
/// high with three rows, which gives cells of 40 units. The numbers in the comments below are for
/// that size.
/// </summary>
public class SheetMeshTests
{
    /// <summary>
    /// The step comes first because the mesh is read as the last frame left it. The list describes
    /// that one frame, so a test has to call this again after a change it wants to see.
    /// </summary>
    private static List<Quad> Build(SurfaceFixture f)
    {
        f.Host.Step();
        return Quad.Of(f.Surface.Mesh);
    }

    /// <summary>
    /// Takes cell coordinates, fractions allowed, with (0, 0) at the board's lower left. The bounds
    /// are asked for anew on each call, so the result follows the present zoom and pan.
    /// </summary>
    private static Vector2 Corner(SurfaceFixture f, float x, float y)
    {
        var board = f.Surface.BoardBounds(out var s);
        return new Vector2(board.XMin + x * s, board.YMin + y * s);
    }

    // A 2 × 3 house, rooms 1 | 2; the screen height decides the cell size (0.75 × height / 3).
    private static SurfaceFixture House(int screenHeight) =>
        new(Plans.Plan("12", "12", "12"), 400, screenHeight);

    /// <summary>
    /// Interior walls are 0.09 of a cell wide and exterior ones 0.135. Cells of 40 give 3.6 and
    /// 5.4; cells of 10 would give 0.9 and 1.35, so both are raised to 2.
    /// </summary>
    [Theory]
    [InlineData(40, 10f, 2f, 2f)]
    [InlineData(160, 40f, 3.6f, 5.4f)]
    public void wall_widths_follow_the_cell_size_with_a_minimum_of_two(int screenHeight, float cell, float interior, float exterior)
    {
        using var f = House(screenHeight);
        var quads = Build(f);
        Assert.Equal(cell, f.CellSize);
        var ink = MeshBuilder.ToColor32(f.Style.inkColor);

        // The interior wall on grid line x = 1, bottom cell, extends 0.2 of its width past both ends.
        var p = Corner(f, 1, 0);
        // At 3.6 wide the overshoot is 0.72, so the wall runs from 0.72 below the grid corner to
        // 40.72 above it.
        Assert.Contains(quads, q => q.Colour == ink && q.IsStroke(p - Vector2.UnitY * 0.2f * interior, p + Vector2.UnitY * (cell + 0.2f * interior), interior));
        var e = Corner(f, 0, 0);
        Assert.Contains(quads, q => q.Colour == ink && q.IsStroke(e - Vector2.UnitX * 0.2f * exterior, e + Vector2.UnitX * (cell + 0.2f * exterior), exterior));
        // 3 interior and 10 exterior unit walls; nothing else on the sheet is drawn at these widths.
        var atInterior = quads.Count(q => q.Colour == ink && MathF.Abs(q.Width - interior) < 0.01f);
        var atExterior = quads.Count(q => q.Colour == ink && MathF.Abs(q.Width - exterior) < 0.01f);
        // When both widths are 2, each count finds interior and exterior walls alike, so the sum
        // is all that can be checked.
        if (interior == exterior)
        {
            Assert.Equal(13, atInterior);
        }
        else
        {
            Assert.Equal((3, 10), (atInterior, atExterior));
        }
    }

    /// <summary>
    /// The south and the north edge face opposite ways, so the same outward flag has to send the
    /// leaf down in one case and up in the other. The last row also moves the hinge to the far
    /// jamb.
    /// </summary>
    public static TheoryData<int, bool, bool> EntranceCases => new()
    {
        // edge y (0 = south outline, 3 = north outline), opens outward, hinge at end
        { 0, true, false },
        { 0, false, false },
        { 3, true, false },
        { 3, false, true },
    };

    [Theory]
    [MemberData(nameof(EntranceCases))]
    public void an_entrance_swings_outside_when_it_opens_outward_and_into_its_room_otherwise(int edgeY, bool outward, bool hingeAtEnd)
    {
        using var f = House(160);
        // A door is asked for, but this edge lies on the outline, so the grid records an entrance,
        // as the next assertion shows.
        Assert.True(OpeningGeometry.TryPlace(f.Grid, new EdgePosition(0, edgeY, true), OpeningKind.Door, 1, hingeAtEnd, out _, outward));
        Assert.Equal(OpeningKind.Entrance, f.Grid.Openings[0].kind);
        // The opening went straight into the grid and not through the surface, so the mesh has to
        // be marked dirty by hand before it is read.
        f.Surface.SetVerticesDirty();
        var quads = Build(f);

        // With cells of 40 the line width 0.88 is raised to 1 and the leaf is 34 long. The jambs
        // stand 2.6 in from the cell corners, which leaves a gap of 34.8.
        float s = 40f, t = MathF.Max(1f, 0.022f * s), leaf = 0.85f * s;
        var o = Corner(f, 0, edgeY);
        var p0 = o + new Vector2(0.065f * s, 0f);
        var p1 = o + new Vector2(s - 0.065f * s, 0f);
        var outside = edgeY == 0 ? -Vector2.UnitY : Vector2.UnitY;
        // w is the way the leaf swings and u, below, the way it lies when closed, from the hinge
        // along the wall. The arc is built from these two, so one loop serves all the cases.
        var w = outward ? outside : -outside;
        var hinge = hingeAtEnd ? p1 : p0;
        var u = hingeAtEnd ? -Vector2.UnitX : Vector2.UnitX;
        var ink = MeshBuilder.ToColor32(f.Style.inkColor);

        Assert.Contains(quads, q => q.Colour == ink && q.IsStroke(hinge, hinge + w * leaf, t));
        // Three quarters of the line width, but at least 0.8: here 0.75 is raised to 0.8.
        var arc = MathF.Max(0.8f, 0.75f * t);
        var previous = hinge + u * leaf;
        // Twelve steps of 7.5 degrees make the quarter turn, from the closed position at u to the
        // tip of the open leaf at w. Each segment starts where the previous one ended, because
        // IsStroke minds the direction.
        for (var i = 1; i <= 12; i++)
        {
            var a = i * MathF.PI / 24f;
            var next = hinge + leaf * (u * MathF.Cos(a) + w * MathF.Sin(a));
            Assert.Contains(quads, q => q.IsStroke(previous, next, arc));
            previous = next;
        }

        // Wall stubs of exterior width on both sides of the gap, and no wall under the opening.
        var h = 0.135f * s;
        // The stub keeps the overshoot of an unbroken wall, 1.08 at a width of 5.4, at the cell
        // corner and stops flush at the jamb.
        Assert.Contains(quads, q => q.IsStroke(o - Vector2.UnitX * 0.2f * h, p0, h));
        Assert.Contains(quads, q => q.IsStroke(p1, o + Vector2.UnitX * (s + 0.2f * h), h));
        // This is the stroke the edge would have without an opening. The stubs alone would not
        // show that it is gone.
        Assert.DoesNotContain(quads, q => q.IsStroke(o - Vector2.UnitX * 0.2f * h, o + Vector2.UnitX * (s + 0.2f * h), h));
    }

    [Fact]
    public void an_interior_door_opening_outward_swings_away_from_its_owner()
    {
        using var f = House(160);
        // The last argument of EdgePosition is false for a vertical edge, so this is the wall at x
        // = 1 between y = 1 and y = 2. Its hinge is at the lower jamb.
        Assert.True(OpeningGeometry.TryPlace(f.Grid, new EdgePosition(1, 1, false), OpeningKind.Door, 2, false, out _, opensOutward: true));
        f.Surface.SetVerticesDirty();
        var quads = Build(f);
        float s = 40f, t = MathF.Max(1f, 0.022f * s);
        var hinge = Corner(f, 1, 1) + Vector2.UnitY * (0.065f * s);
        // Owner 2 lies on the +x side, so the leaf points to -x, into room 1.
        Assert.Contains(quads, q => q.IsStroke(hinge, hinge - Vector2.UnitX * 0.85f * s, t));
    }

    /// <summary>
    /// Four full blue strokes belong to a plain window. A preset one adds three hatches at two
    /// ends, 4 + 6 = 10. The pane is not counted, since its alpha differs and colours are compared
    /// with their alpha.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 10)]
    public void a_window_is_a_pane_as_thick_as_the_wall_between_two_sills_and_a_preset_one_has_three_hatches_at_each_end(bool preset, int blueQuads)
    {
        var level = Plans.Level("12", "12", "12");
        var window = new OpeningData { edge = new EdgePosition(0, 1, false), kind = OpeningKind.Window, ownerRoomId = 1, fixedPosition = preset };
        // A preset opening belongs to the level and has to be there before the grid is made from
        // it, while a player's window is added to the finished grid.
        if (preset)
        {
            level.fixedOpenings = new List<OpeningData> { window };
        }

        var grid = Plans.Grid(level, "12", "12", "12");
        if (!preset)
        {
            grid.Openings.Add(window);
        }

        using var f = new SurfaceFixture(grid, 400, 160);
        var quads = Build(f);

        var blue = OriginalFirstLevelTouch.OpeningBlue;
        Assert.Equal(blueQuads, quads.Count(q => q.Colour == blue));
        // The wall is 5.4 thick, so e, the distance of the sills from its centre line, is 2.268.
        // That makes the pane 4.536 thick, above the 4.32 asked for below.
        float s = 40f, t = MathF.Max(1f, 0.022f * s), wall = 0.135f * s, e = 0.42f * wall, sill = 1.25f;
        var a = Vector2.UnitY;
        var n = Vector2.UnitX;
        var p0 = Corner(f, 0, 1) + a * (0.065f * s);
        var p1 = Corner(f, 0, 1) + a * (s - 0.065f * s);
        // The sills lie on the wall's faces, so the pane between them is about as thick as the wall.
        var pane = blue;
        // The cast cuts off the fraction, as the expected colour must match to the last step: an
        // alpha of 255 would give 114, not 115.
        pane.A = (byte)(pane.A * 0.45f);
        Assert.Contains(quads, q => q.Colour == pane && q.IsStroke(p0, p1, 2f * e));
        Assert.True(2f * e >= 0.8f * wall);
        Assert.Contains(quads, q => q.Colour == blue && q.IsStroke(p0 + n * e, p1 + n * e, sill));
        Assert.Contains(quads, q => q.Colour == blue && q.IsStroke(p1 - n * e, p1 + n * e, sill));
        if (!preset)
        {
            return;
        }

        for (var k = 0; k < 3; k++)
        {
            // The hatches start 1.4, 3.12 and 4.84 from the jamb. Each moves 1.76 along the wall
            // while it crosses from one face to the other.
            float c = (0.035f + 0.043f * k) * s, l = 0.044f * s;
            Assert.Contains(quads, q => q.Colour == blue && q.IsStroke(p0 + a * c - n * e, p0 + a * (c + l) + n * e, t));
            // Positions are mirrored from the other jamb but the slant is not: these hatches too
            // run toward +a as they cross toward +n.
            Assert.Contains(quads, q => q.Colour == blue && q.IsStroke(p1 - a * (c + l) - n * e, p1 - a * c + n * e, t));
        }
    }

    [Fact]
    public void an_open_passage_is_three_dashes_across_the_gap_between_its_wall_ends()
    {
        using var f = House(160);
        Assert.True(OpeningGeometry.TryPlace(f.Grid, new EdgePosition(1, 1, false), OpeningKind.OpenPassage, 1, false, out _));
        f.Surface.SetVerticesDirty();
        var quads = Build(f);
        float s = 40f, t = MathF.Max(1f, 0.022f * s);
        var ink = MeshBuilder.ToColor32(f.Style.inkColor);
        var dash = ink;
        dash.A = (byte)(dash.A * 0.6f);
        var o = Corner(f, 1, 1);
        // The centres lie at 8.8, 20 and 31.2 along the edge and each dash is 5.6 long. They cover
        // 6 to 11.6, 17.2 to 22.8 and 28.4 to 34, inside the jambs at 2.6 and 37.4.
        for (var k = -1; k <= 1; k++)
        {
            var centre = o + Vector2.UnitY * (0.5f * s + k * 0.28f * s);
            Assert.Contains(quads, q => q.Colour == dash && q.IsStroke(centre - Vector2.UnitY * 0.07f * s, centre + Vector2.UnitY * 0.07f * s, MathF.Max(1.2f, t)));
        }
        Assert.DoesNotContain(quads, q => q.Colour == OriginalFirstLevelTouch.OpeningBlue);
    }

    [Fact]
    public void an_entrance_has_a_threshold_on_the_outside_face_that_a_door_has_not()
    {
        using var f = House(160);
        Assert.True(OpeningGeometry.TryPlace(f.Grid, new EdgePosition(0, 0, true), OpeningKind.Door, 1, false, out _, true));
        // The second opening is a door between two rooms. It is there so that the count at the end
        // can show that it gets no threshold.
        Assert.True(OpeningGeometry.TryPlace(f.Grid, new EdgePosition(1, 1, false), OpeningKind.Door, 1, false, out _));
        f.Surface.SetVerticesDirty();
        var quads = Build(f);
        float s = 40f, h = 0.135f * s, bar = MathF.Max(2f, 0.07f * s);
        var o = Corner(f, 0, 0);
        // Half the wall plus half the bar, 2.7 + 1.4 = 4.1, puts the bar's upper side exactly on
        // the wall's outer face.
        var below = -Vector2.UnitY * (0.5f * h + 0.5f * bar);
        var p0 = o + Vector2.UnitX * (0.065f * s);
        var p1 = o + Vector2.UnitX * (s - 0.065f * s);
        Assert.Contains(quads, q => q.IsStroke(p0 + below, p1 + below, bar));
        // The length limit of 32 keeps short pieces that happen to have the same width out of the
        // count; the threshold itself is 34.8 long.
        Assert.Single(quads, q => MathF.Abs(q.Width - bar) < 0.01f && Vector2.Distance(q.Start, q.End) > 0.8f * s);
    }

    /// <summary>The quads in the accent colour at the preview's glow strength.</summary>
    private static List<Quad> Glow(SurfaceFixture f, List<Quad> quads)
    {
        var glow = MeshBuilder.ToColor32(f.Style.accentColor);
        // Just the alpha separates the glow from the solid accent lines of the same preview, so it
        // must be cut to a byte in the same way as when drawn.
        glow.A = (byte)(glow.A * 0.3f);
        return quads.Where(q => q.Colour == glow).ToList();
    }

    /// <summary>The accent bar inside a side of the previewed item: "south", "east", "north" or "west".</summary>
    private static string TickSide(SurfaceFixture f, List<Quad> quads, Quad ghost)
    {
        var accent = MeshBuilder.ToColor32(f.Style.accentColor);
        var lo = Vector2.Min(ghost.V0, ghost.V2);
        var hi = Vector2.Max(ghost.V0, ghost.V2);
        // Keeps accent boxes that lie inside the ghost and cover less than 0.6 of it in both
        // directions, which drops bars running along a whole side. Single fails the test when no
        // tick or more than one is left.
        var tick = quads.Where(q => q.Colour == accent).Select(q => (Min: Vector2.Min(q.V0, q.V2), Max: Vector2.Max(q.V0, q.V2)))
            .Single(b => b.Min.X >= lo.X - 0.01f && b.Max.X <= hi.X + 0.01f && b.Min.Y >= lo.Y - 0.01f && b.Max.Y <= hi.Y + 0.01f
                && b.Max.X - b.Min.X < 0.6f * (hi.X - lo.X) && b.Max.Y - b.Min.Y < 0.6f * (hi.Y - lo.Y));
        var c = (tick.Min + tick.Max) / 2f;
        var centre = (lo + hi) / 2f;
        var d = c - centre;
        // The axis with the larger offset from the centre names the side, and a tie counts as
        // north or south.
        return MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? "east" : "west") : (d.Y > 0 ? "north" : "south");
    }

    // Rooms 1 | 2 side by side under a row of room 3; the wall at x = 2 between them and the outline's west wall.
    [Theory]
    [InlineData(3, 0, 2f, 0.5f)]
    [InlineData(3, 1, 2f, 0.5f)]
    [InlineData(3, 2, 2f, 0.5f)]
    [InlineData(3, 3, 2f, 0.5f)]
    [InlineData(1, 2, 2f, 0.5f)]
    [InlineData(2, 1, 2f, 0.5f)]
    [InlineData(2, 3, 0f, 0.5f)]
    [InlineData(1, 2, 0f, 1.5f)]
    public void the_door_under_the_pointer_is_the_door_the_click_places_whichever_room_card_was_chosen(int room, int turns, float x, float y)
    {
        // Several cases choose a room that does not touch the wall in question, such as room 3 at
        // (2, 0.5) or room 2 at the west outline. The preview and the click must still agree on
        // one door.
        using var f = new SurfaceFixture(Plans.Plan("3333", "1122", "1122"), 400, 200);
        f.Surface.SelectRoom(room);
        f.Surface.SelectOpening(OpeningKind.Door);
        for (var i = 0; i < turns; i++)
        {
            f.Surface.RotateDoor();
        }

        var point = new Vector2(x, y);
        f.Move(point);
        var accent = MeshBuilder.ToColor32(f.Style.accentColor);
        // The glow has a lower alpha and drops out here. What remains are the lines of the door
        // itself, which the click has to repeat in ink.
        var previewed = Build(f).Where(q => q.Colour == accent).ToList();
        Assert.NotEmpty(previewed);

        f.Click(point);
        Assert.Single(f.Grid.Openings);
        // The pointer leaves the board so that no preview is mixed with the placed door when the
        // mesh is read again.
        f.Move(new Vector2(-4f, -4f));
        var ink = MeshBuilder.ToColor32(f.Style.inkColor);
        var placed = Build(f).Where(q => q.Colour == ink).ToList();
        Assert.DoesNotContain(Build(f), q => q.Colour == accent);
        // Corners are compared one by one, so the same outline drawn from its other end would
        // fail. Extra ink such as walls is allowed, because the search goes from preview to
        // placed.
        Assert.All(previewed, p => Assert.Contains(placed, q =>
            Vector2.Distance(p.V0, q.V0) < 0.01f && Vector2.Distance(p.V1, q.V1) < 0.01f
            && Vector2.Distance(p.V2, q.V2) < 0.01f && Vector2.Distance(p.V3, q.V3) < 0.01f));
    }

    [Fact]
    public void an_edge_that_takes_no_opening_previews_only_its_glow()
    {
        using var f = new SurfaceFixture(Plans.Plan("3333", "1122", "1122"), 400, 200);
        f.Surface.SelectOpening(OpeningKind.Door);
        // Inside room 1: no wall there, so a click places nothing.
        f.Move(new Vector2(1f, 0.5f));
        var quads = Build(f);
        var accent = MeshBuilder.ToColor32(f.Style.accentColor);
        // The glow marks the edge found under the pointer even though nothing can be placed there.
        Assert.Single(Glow(f, quads));
        Assert.DoesNotContain(quads, q => q.Colour == accent);
    }

    [Fact]
    public void the_chosen_furniture_shows_under_the_pointer_with_its_turn_before_it_is_placed()
    {
        using var f = new SurfaceFixture(Plans.Plan("111", "111", "111"), 400, 160);
        f.Surface.SelectFurniture(FurnitureKind.Wardrobe);
        f.Move(new Vector2(1.5f, 0.5f));
        var quads = Build(f);
        var s = f.CellSize;
        var ghost = Assert.Single(Glow(f, quads));
        var size = Vector2.Abs(ghost.V2 - ghost.V0);
        // A wardrobe covers two cells by one and is inset by a tenth of a cell on each side: 80 -
        // 8 by 40 - 8, or 72 by 32.
        Assert.Equal(new Vector2(2f, 1f) * s - new Vector2(0.2f * s), size);
        Assert.True(Vector2.Distance(ghost.V0, Corner(f, 1, 0) + new Vector2(0.1f * s)) < 0.01f);
        Assert.Equal("south", TickSide(f, quads, ghost));

        // Turned once, it stands upright and its tick moves round; nothing was placed.
        f.Surface.RotateFurniture();
        quads = Build(f);
        ghost = Assert.Single(Glow(f, quads));
        Assert.Equal(new Vector2(1f, 2f) * s - new Vector2(0.2f * s), Vector2.Abs(ghost.V2 - ghost.V0));
        Assert.Equal("east", TickSide(f, quads, ghost));
        Assert.Empty(f.Grid.Furniture);

        // Off the board, with a room card or with the hand, there is nothing to show.
        f.Move(new Vector2(5.5f, 0.5f));
        Assert.Empty(Glow(f, Build(f)));
        // The pointer returns to the board first, so that the missing ghost below is due to the
        // tool and not to the position.
        f.Move(new Vector2(1.5f, 0.5f));
        f.Surface.SelectMove();
        Assert.Empty(Glow(f, Build(f)));
        f.Surface.SelectRoom(1);
        Assert.Empty(Glow(f, Build(f)));
    }

    [Fact]
    public void the_chosen_door_shows_on_the_wall_under_the_pointer_with_its_pose()
    {
        using var f = House(160);
        f.Surface.SelectRoom(1);
        f.Surface.SelectOpening(OpeningKind.Door);
        // The pointer is a little east of the wall, inside room 2, yet the door belongs to room 1,
        // whose card was chosen.
        f.Move(new Vector2(1.05f, 1.5f));
        var quads = Build(f);
        float s = 40f, t = MathF.Max(1f, 0.022f * s);
        var accent = MeshBuilder.ToColor32(f.Style.accentColor);
        var glow = Assert.Single(Glow(f, quads));
        // The glow runs from corner to corner, 40 long and 12 wide, without regard to the jambs.
        Assert.True(glow.IsStroke(Corner(f, 1, 1), Corner(f, 1, 2), MathF.Max(4f, 0.3f * s)));
        // Owned by room 1 (west of the wall), opening inward: the leaf points west from the lower jamb.
        var hinge = Corner(f, 1, 1) + Vector2.UnitY * (0.065f * s);
        Assert.Contains(quads, q => q.Colour == accent && q.IsStroke(hinge, hinge - Vector2.UnitX * 0.85f * s, t));

        // One turn moves the hinge from the lower jamb at 2.6 to the upper one at 37.4; the leaf
        // still points into room 1.
        f.Surface.RotateDoor();
        quads = Build(f);
        var upper = Corner(f, 1, 1) + Vector2.UnitY * (s - 0.065f * s);
        Assert.Contains(quads, q => q.Colour == accent && q.IsStroke(upper, upper - Vector2.UnitX * 0.85f * s, t));
        Assert.Empty(f.Grid.Openings);
    }

    [Fact]
    public void a_preset_door_is_drawn_in_the_window_blue()
    {
        var level = Plans.Level("12", "12", "12");
        level.fixedOpenings = new List<OpeningData> { new() { edge = new EdgePosition(1, 0, false), kind = OpeningKind.Door, ownerRoomId = 1, fixedPosition = true } };
        using var f = new SurfaceFixture(Plans.Grid(level, "12", "12", "12"), 400, 160);
        var quads = Build(f);
        // Two jambs, the leaf and twelve arc segments.
        Assert.Equal(15, quads.Count(q => q.Colour == OriginalFirstLevelTouch.OpeningBlue));
    }

    [Fact]
    public void rooms_are_filled_by_their_place_in_the_room_list_cycling_the_palette()
    {
        // The first string is the upper row, so the four rooms lie at y = 1. With three palette
        // colours, room 4 gets the first one again.
        using var f = new SurfaceFixture(Plans.Plan("1234", "...."), 400, 160);
        var quads = Build(f);
        var s = f.CellSize;
        for (var x = 0; x < 4; x++)
        {
            var expected = f.Style.roomColors![x % 3];
            expected.A *= 0.72f;
            var corner = Corner(f, x, 1);
            Assert.Contains(quads, q => q.V0 == corner && Vector2.Distance(q.V2, corner + new Vector2(s, s)) < 0.001f
                && q.Colour == MeshBuilder.ToColor32(expected));
        }
        // RoomColor gives the palette colour without the 0.72 fill alpha. Room 7 is not in the
        // list and falls back to the colour of empty rooms.
        Assert.Equal(f.Style.roomColors![0], f.Surface.RoomColor(4));
        Assert.Equal(f.Style.emptyRoomColor, f.Surface.RoomColor(7));
    }

    [Fact]
    public void a_repair_tints_only_the_repaired_rooms_toward_the_accent_during_the_flash()
    {
        using var f = new SurfaceFixture(Plans.Plan("12", ".."), 400, 160);
        // The plan is the same before and after, so the tint comes from the list of repaired rooms
        // and not from a difference between the plans.
        f.Surface.ApplySavedRepair(Plans.Plan("12", ".."), new[] { 2 });
        var quads = Build(f);
        var room = f.Style.roomColors![1];
        var accent = f.Style.accentColor;
        // Each channel goes 0.24 of the way to the accent: 0.5 toward 1 becomes 0.62. Alpha is
        // blended too, and the fill's 0.72 applies after that.
        var tinted = new Color(room.R + (accent.R - room.R) * 0.24f, room.G + (accent.G - room.G) * 0.24f,
            room.B + (accent.B - room.B) * 0.24f, (room.A + (accent.A - room.A) * 0.24f) * 0.72f);
        var corner2 = Corner(f, 1, 1);
        Assert.Contains(quads, q => q.V0 == corner2 && q.Colour == MeshBuilder.ToColor32(tinted));
        var plain1 = f.Style.roomColors[0];
        plain1.A *= 0.72f;
        Assert.Contains(quads, q => q.V0 == Corner(f, 0, 1) && q.Colour == MeshBuilder.ToColor32(plain1));

        // No further step follows, so the surface itself must redraw without the tint within these
        // 1.5 seconds.
        f.Host.AdvanceSeconds(1.5);
        var plain2 = room;
        plain2.A *= 0.72f;
        Assert.Contains(Quad.Of(f.Surface.Mesh), q => q.V0 == corner2 && q.Colour == MeshBuilder.ToColor32(plain2));
    }

    [Theory]
    [InlineData(160)]
    [InlineData(41)] // cells of about 31 units, as on the first project at 1280 × 720
    public void tutorial_marks_tint_and_frame_the_empty_buildable_cells_only_large_enough_to_read(int screenHeight)
    {
        // Cell 0 is painted, cell 1 cannot be built on and cell 2 is free. All three are marked
        // below, and just cell 2 may show it.
        using var f = new SurfaceFixture(Plans.Grid(Plans.Level("1#."), "1#."), 400, screenHeight);
        f.Surface.ShowTutorialCells(new[] { 0, 1, 2 });
        var quads = Build(f);
        var accent = MeshBuilder.ToColor32(f.Style.accentColor);
        var tint = f.Style.accentColor;
        tint.A *= 0.22f;
        var s = f.CellSize;
        var corner = Corner(f, 2, 0);
        // Relies on V0 being the lower left and V2 the upper right corner, which holds for boxes.
        // It looks at x alone, which is enough in a plan of one row.
        bool InCell(Quad q, float x) => q.V0.X >= Corner(f, x, 0).X - 0.001f && q.V2.X <= Corner(f, x + 1, 0).X + 0.001f;

        // The whole free cell is tinted; the painted and the unbuildable cells are not.
        var tints = quads.Where(q => q.Colour == MeshBuilder.ToColor32(tint)).ToList();
        var only = Assert.Single(tints);
        Assert.True(Vector2.Distance(only.V0, corner) < 0.001f && Vector2.Distance(only.V2, corner + new Vector2(s, s)) < 0.001f);

        // A frame of four bars, at least 1.5 units thick, around most of the cell.
        var frame = quads.Where(q => q.Colour == accent).ToList();
        Assert.Equal(4, frame.Count);
        Assert.All(frame, q => Assert.True(InCell(q, 2)));
        // The shorter side of a bar is its thickness, whichever way the bar runs.
        var thinnest = frame.Min(q => MathF.Min(MathF.Abs(q.V2.X - q.V0.X), MathF.Abs(q.V2.Y - q.V0.Y)));
        Assert.True(thinnest >= 1.5f, $"frame bars {thinnest} thick on cells of {s}");
        var span = frame.Max(q => q.V2.X) - frame.Min(q => q.V0.X);
        Assert.True(span >= 0.7f * s, $"the frame spans {span} of a {s} cell");

        // An empty list takes the marks away again, both the tint and the frame.
        f.Surface.ShowTutorialCells(Array.Empty<int>());
        Assert.DoesNotContain(Build(f), q => q.Colour == accent || q.Colour == MeshBuilder.ToColor32(tint));
    }

    [Fact]
    public void furniture_is_an_ink_frame_around_a_pale_fill_inset_a_tenth_of_a_cell()
    {
        var grid = Plans.Plan("111", "111", "111");
        // The furniture is placed before the surface exists, so the mesh need not be marked dirty.
        // Turned once, it stands one cell wide and two high, 32 by 72 after the inset.
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Wardrobe, 1, 0, 1), out _));
        using var f = new SurfaceFixture(grid, 400, 160);
        var quads = Build(f);
        float s = f.CellSize, i = 0.1f * s, t = MathF.Max(1f, 0.022f * s);
        var lowerLeft = Corner(f, 1, 0) + new Vector2(i, i);
        var upperRight = lowerLeft + new Vector2(1 * s - 2 * i, 2 * s - 2 * i);
        var frame = quads.FindIndex(q => q.V0 == lowerLeft && Vector2.Distance(q.V2, upperRight) < 0.001f);
        Assert.True(frame >= 0);
        Assert.Equal(MeshBuilder.ToColor32(f.Style.inkColor), quads[frame].Colour);
        // The order in the mesh matters. The ink box covers the whole outline and the fill follows
        // directly, smaller by the line width on each side, so a rim of ink stays visible.
        Assert.Equal(MeshBuilder.ToColor32(f.Style.emptyRoomColor), quads[frame + 1].Colour);
        Assert.True(Vector2.Distance(quads[frame + 1].V0, lowerLeft + new Vector2(t, t)) < 0.001f);
    }

    [Fact]
    public void the_paper_grid_covers_the_whole_sheet_on_the_board_lines()
    {
        using var f = new SurfaceFixture(Plans.Plan("11", "11"), 1000, 800);
        var quads = Build(f);
        var s = f.CellSize; // 270
        var colour = f.Style.gridColor;
        colour.A *= 0.45f;
        var lines = quads.Where(q => q.Colour == MeshBuilder.ToColor32(colour)).ToList();
        var board = f.Surface.BoardBounds(out _);
        // Board from x = -255 (local): vertical lines at -255 + k·270 within [-500, 500), horizontals within [-400, 400).
        var verticals = Enumerable.Range(-5, 12).Count(k => board.XMin + k * s >= -500f && board.XMin + k * s < 500f);
        var horizontals = Enumerable.Range(-5, 12).Count(k => board.YMin + k * s >= -400f && board.YMin + k * s < 400f);
        Assert.Equal(verticals + horizontals, lines.Count);
        // A grid line is a box 1.25 wide that begins on the board line and extends to its right,
        // not a stroke centred on it.
        Assert.Contains(lines, q => q.V0 == new Vector2(board.XMin, -400f) && q.V2 == new Vector2(board.XMin + 1.25f, 400f));
    }

    [Fact]
    public void the_scale_square_halves_its_metres_until_it_fits()
    {
        using var f = new SurfaceFixture(Plans.Plan("11", "11"), 500, 400);
        var (square, m) = f.Surface.ScaleBounds(60f);
        // Square and captions (11 high here) share the 42.4 units (10.6 %) of the strip under the plan's place:
        // 15 + 2.3 × 11 fits, 30 + 2.3 × 11 does not.
        Assert.Equal(0.25f, m);
        Assert.Equal(15f, square.Width);
        Assert.Equal(new Vector2(-250f + 0.773f * 500f, -200f + 0.012f * 400f), square.Position);
        // The square must stay within 42.4 - 25.3 = 17.1 units. Cells of 30 halve once to 15,
        // cells of 36 pass 18 and end at 9, and cells of 150 need four halvings to reach 9.375.
        Assert.Equal(0.5f, f.Surface.ScaleBounds(30f).metres);
        Assert.Equal(0.25f, f.Surface.ScaleBounds(36f).metres);
        Assert.Equal(0.0625f, f.Surface.ScaleBounds(150f).metres);

        // A sheet too low for any caption still keeps a square of a few units.
        using var low = new SurfaceFixture(Plans.Plan("11", "11"), 500, 100);
        // The strip is 10.6 high here, less than any caption needs, so the square alone is
        // measured: 60 halves to 30, 15 and then 7.5.
        Assert.Equal(7.5f, low.Surface.ScaleBounds(60f).square.Width);
    }

    [Fact]
    public void zooming_back_out_after_a_pan_brings_the_whole_plan_back_clear_of_the_controls()
    {
        using var f = new SurfaceFixture(Plans.Plan("1111", "1111", "1111"), 500, 400);
        var home = f.Surface.BoardBounds(out _);
        var sheet = f.Surface.Node.Rect.LocalRect;
        // The board's place: right of the checklist column, left of the zoom slider, between history and door pose.
        var place = Rect.FromMinMax(new Vector2(sheet.XMin + 0.28f * sheet.Width, sheet.YMin + 0.13f * sheet.Height),
            new Vector2(sheet.XMin + 0.92f * sheet.Width, sheet.YMin + 0.88f * sheet.Height));

        void ZoomInAndPanWest()
        {
            for (var i = 0; i < 4; i++)
            {
                f.Surface.ChangeZoom(1.25f);
            }

            f.Host.StepWithDelta(0.5);
            f.Surface.PanFromKeyboard(new Vector2(-1f, 0.4f));
            // Without an offset the checks after zooming out would pass with nothing to recentre.
            Assert.NotEqual(Vector2.Zero, f.Surface.ViewOffset);
        }

        // Back down by the same steps, which land a hair off 1: recentred as at exactly 1.
        ZoomInAndPanWest();
        for (var i = 0; i < 4; i++)
        {
            // Four steps up give about 2.44 and four down bring it back to 1 but for rounding. The
            // exact comparison below therefore needs the zoom to snap to 1.
            f.Surface.ChangeZoom(0.8f);
        }

        Assert.Equal(1f, f.Surface.Zoom);
        Assert.Equal(home, f.Surface.BoardBounds(out _));

        // Below 1 the whole plan lies in its place. Before: the pan stayed as it was, the plan under the checklist.
        ZoomInAndPanWest();
        // One step more than on the way up, so the zoom ends at about 0.8.
        for (var i = 0; i < 5; i++)
        {
            f.Surface.ChangeZoom(0.8f);
        }

        var board = f.Surface.BoardBounds(out _);
        Assert.True(f.Surface.Zoom < 1f);
        Assert.True(board.XMin >= place.XMin - 0.01f && board.XMax <= place.XMax + 0.01f && board.YMin >= place.YMin - 0.01f && board.YMax <= place.YMax + 0.01f,
            $"the board {board} leaves its place {place}");

        // Zooming keeps what lies in the middle of the place there.
        f.Surface.ChangeZoom(2f);
        var middle = place.Center;
        var before = f.Surface.BoardBounds(out var s0);
        // The point of the board, in cells, that lies under the middle of the place. After the
        // zoom the same cell must map back to that middle, to two decimals.
        var cell = (middle - before.Min) / s0;
        f.Surface.ChangeZoom(1.5f);
        var after = f.Surface.BoardBounds(out var s1);
        Assert.Equal(middle.X, after.XMin + cell.X * s1, 2);
        Assert.Equal(middle.Y, after.YMin + cell.Y * s1, 2);
    }

    [Fact]
    public void the_mesh_is_rebuilt_only_when_marked_dirty()
    {
        using var f = new SurfaceFixture(Plans.Plan("11", ".."), 400, 160);
        // A few frames go by first so that the initial build is not counted.
        f.Host.Step(3);
        var built = f.Surface.MeshRebuildCount;
        f.Host.Step(10);
        // Choosing a room or turning furniture changes what the next click does but nothing on the
        // sheet, so neither may cause a rebuild.
        f.Surface.SelectRoom(1);
        f.Surface.RotateFurniture();
        f.Host.Step(3);
        Assert.Equal(built, f.Surface.MeshRebuildCount);

        // The click paints an empty cell with room 1 and costs exactly one rebuild, with the
        // frames it needs already stepped by the fixture.
        f.Click(new Vector2(0.5f, 0.5f));
        Assert.Equal(built + 1, f.Surface.MeshRebuildCount);
        // Two changes before the next step share one rebuild, and the frames after it add none.
        f.Surface.ChangeZoom(1.5f);
        f.Surface.ShowTutorialCells(new[] { 1 });
        f.Host.Step(5);
        Assert.Equal(built + 2, f.Surface.MeshRebuildCount);
    }

    [Fact]
    public void an_unbound_surface_draws_nothing_and_the_board_is_traced_once_per_view()
    {
        using var host = new EngineTestHost(400, 300);
        // The component is added without a grid, and a frame must pass without failing and leave
        // the mesh empty.
        var bare = new Node("Android drawing input", host.CanvasNode).AddComponent<OriginalFirstLevelTouch>();
        host.Step();
        Assert.Equal(0, bare.Mesh.VertexCount);

        // The capture starts before the fixture is made, so that traces from its first frames are
        // included.
        using var log = Log.Capture();
        using var f = Strip();
        f.Host.Step(3);
        string[] Traces() => log.Entries.Select(e => e.Message).Where(m => m.Contains("gridScreenOrigin")).ToArray();
        Assert.Equal(new[] { "OriginalFirstLevelTouch gridScreenOrigin=<280, 276> gridScreenStep=<128, 128> height=800" }, Traces());
        f.Click(new Vector2(0.5f, 0.5f));
        Assert.Single(Traces());
        // The view was neither zoomed nor panned, so the second trace comes from the reset itself
        // and not from changed numbers.
        f.Surface.ResetView();
        f.Host.Step();
        Assert.Equal(2, Traces().Length);
    }

    /// <summary>
    /// Five by two cells with nothing painted, although the level's own rows name rooms 1 and 2.
    /// </summary>
    private static SurfaceFixture Strip() => new(Plans.Grid(Plans.Level("12...", "....."), ".....", "....."));
}
