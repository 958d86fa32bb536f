using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The sheet's drawing strokes, each a few quads of the plan mesh: openings in their wall gap, furniture
/// turn ticks, the tutorial's cell marks and the compass arrows. They read nothing but their arguments.
/// </summary>
internal static class SheetDrawing
{
    /// <summary>The room of a cell outside the house.</summary>
    internal const int Outside = int.MinValue;

    private const float TutorialMarkTint = 0.22f;
    private const float WindowPaneAlpha = 0.45f;
    private const float PassageDashAlpha = 0.6f;

    internal static float EntranceThresholdWidth(float s) => MathF.Max(2f, 0.07f * s);

    /// <summary>The rooms of the cells north or east and south or west of an edge; <see cref="Outside"/> outside the house.</summary>
    internal static void SideRooms(VellixGrid grid, EdgePosition edge, out int north, out int south)
    {
        var level = grid.Level;
        EdgeSides.TryGet(level, edge, out var below, out var above);
        north = level.IsBuildable(above) ? grid.Cells[above] : Outside;
        south = level.IsBuildable(below) ? grid.Cells[below] : Outside;
    }

    /// <summary>Where a furniture item is drawn: its cells, a tenth of a cell inside their edges.</summary>
    internal static (float Left, float Bottom, float Right, float Top) FurnitureBox(FurnitureData item, float bx, float by, float s)
    {
        var inset = 0.1f * s;
        float left = bx + item.x * s + inset, bottom = by + item.y * s + inset;
        return (left, bottom, left + item.Width * s - 2f * inset, bottom + item.Height * s - 2f * inset);
    }

    /// <summary>
    /// A cell the tutorial asks for: tinted in the accent and framed a little inside its edges, so it reads
    /// as marked even on the small cells of a 1280 × 720 window.
    /// </summary>
    internal static void DrawTutorialMark(MeshBuilder builder, float left, float bottom, float s, Color accent)
    {
        var tint = accent;
        tint.A *= TutorialMarkTint;
        builder.AddBox(left, bottom, left + s, bottom + s, MeshBuilder.ToColor32(tint));
        var inset = 0.12f * s;
        var bar = Math.Clamp(0.07f * s, 1.5f, 4f);
        float l = left + inset, b = bottom + inset, r = left + s - inset, t = bottom + s - inset;
        var frame = MeshBuilder.ToColor32(accent);
        builder.AddBox(l, b, r, b + bar, frame);
        builder.AddBox(l, t - bar, r, t, frame);
        builder.AddBox(l, b + bar, l + bar, t - bar, frame);
        builder.AddBox(r - bar, b + bar, r, t - bar, frame);
    }

    /// <summary>
    /// A bar inside one side of a furniture item telling its turn: the south side unturned, then east,
    /// north and west for each quarter turn, so turned items (and the one about to be placed) read apart.
    /// </summary>
    internal static void DrawTurnTick(MeshBuilder builder, float left, float bottom, float right, float top, int turns, float s, Color32 colour)
    {
        var bar = Math.Clamp(0.06f * s, 1.5f, 4f);
        float w = right - left, h = top - bottom;
        float cx = left + w / 2f, cy = bottom + h / 2f;
        switch (((turns % 4) + 4) % 4)
        {
            case 0: builder.AddBox(cx - 0.25f * w, bottom, cx + 0.25f * w, bottom + bar, colour); break;
            case 1: builder.AddBox(right - bar, cy - 0.25f * h, right, cy + 0.25f * h, colour); break;
            case 2: builder.AddBox(cx - 0.25f * w, top - bar, cx + 0.25f * w, top, colour); break;
            default: builder.AddBox(left, cy - 0.25f * h, left + bar, cy + 0.25f * h, colour); break;
        }
    }

    /// <summary>An opening in its wall's gap: the wall's stubs either side, then the kind's own symbol.</summary>
    internal static void DrawOpening(MeshBuilder builder, VellixGrid grid, OpeningData opening, float bx, float by, float s, float t, Color32 ink)
    {
        var edge = opening.edge;
        var a = edge.horizontal ? Vector2.UnitX : Vector2.UnitY;
        var n = edge.horizontal ? Vector2.UnitY : Vector2.UnitX;
        var o = new Vector2(bx + edge.x * s, by + edge.y * s);

        SideRooms(grid, edge, out var roomA, out var roomB);

        var h = roomA == Outside || roomB == Outside ? MathF.Max(2f, s * 0.135f) : MathF.Max(2f, s * 0.09f);
        var p0 = o + a * (0.065f * s);
        var p1 = o + a * (s - 0.065f * s);
        AddStroke(builder, o - a * (0.2f * h), p0, h, ink);
        AddStroke(builder, p1, o + a * s + a * (0.2f * h), h, ink);

        switch (opening.kind)
        {
            case OpeningKind.OpenPassage:
                DrawPassage(builder, o, a, s, t, ink);
                return;
            case OpeningKind.Window:
                DrawWindow(builder, opening.fixedPosition, a, n, p0, p1, h, s, t);
                return;
            case OpeningKind.Door:
            case OpeningKind.Entrance:
                DrawDoor(builder, opening, a, n, p0, p1, h, s, t, roomA, roomB, ink);
                return;
        }
    }

    /// <summary>
    /// Three dashes across the gap, as on the open-passage card, so an open passage never reads as a
    /// wall that is simply missing or as a window.
    /// </summary>
    internal static void DrawPassage(MeshBuilder builder, Vector2 o, Vector2 a, float s, float t, Color32 ink)
    {
        var dash = ink;
        dash.A = (byte)(dash.A * PassageDashAlpha);
        for (var k = -1; k <= 1; k++)
        {
            var centre = o + a * (0.5f * s + k * 0.28f * s);
            AddStroke(builder, centre - a * (0.07f * s), centre + a * (0.07f * s), MathF.Max(1.2f, t), dash);
        }
    }

    /// <summary>
    /// A pane as thick as the wall between two sills on the wall's faces: the window reads as a blue bar in
    /// the wall line even on small cells.
    /// </summary>
    internal static void DrawWindow(MeshBuilder builder, bool isFixed, Vector2 a, Vector2 n, Vector2 p0, Vector2 p1, float h, float s, float t)
    {
        var e = WindowSillOffset(h, s);
        var sill = WindowSillWidth(t);
        var blue = OriginalFirstLevelTouch.OpeningBlue;
        var pane = blue;
        pane.A = (byte)(pane.A * WindowPaneAlpha);
        AddStroke(builder, p0, p1, 2f * e, pane);
        AddStroke(builder, p0 + n * e, p1 + n * e, sill, blue);
        AddStroke(builder, p0 - n * e, p1 - n * e, sill, blue);
        AddStroke(builder, p0 - n * e, p0 + n * e, sill, blue);
        AddStroke(builder, p1 - n * e, p1 + n * e, sill, blue);
        if (!isFixed)
        {
            return;
        }

        var l = 0.044f * s;
        for (var k = 0; k < 3; k++)
        {
            var c = (0.035f + 0.043f * k) * s;
            AddStroke(builder, p0 + a * c - n * e, p0 + a * (c + l) + n * e, t, blue);
            AddStroke(builder, p1 - a * (c + l) - n * e, p1 - a * c + n * e, t, blue);
        }
    }

    /// <summary>How far each sill lies from the wall's centre line: on the wall's faces, never closer than 0.027 of a cell.</summary>
    internal static float WindowSillOffset(float wallWidth, float s) => MathF.Max(0.027f * s, 0.42f * wallWidth);

    internal static float WindowSillWidth(float t) => MathF.Max(t, 1.25f);

    /// <summary>A door's leaf, in cells.</summary>
    internal const float DoorLeaf = 0.85f;

    /// <summary>
    /// Whether a door swings into the +n side (north of a horizontal edge, east of a vertical one), roomA being
    /// that side's room: an inward door swings into its owner's side, an outward one away from it. The +n side
    /// is the one away from the owner when it is the outside, or when the other side is the owner's room.
    /// </summary>
    internal static bool SwingsToPlusSide(OpeningData opening, int roomA, int roomB)
    {
        var plusAway = roomA == Outside || (roomB != Outside && roomB != roomA && roomB == opening.ownerRoomId);
        return plusAway == opening.opensOutward;
    }

    /// <summary>
    /// The room a door swings into (<see cref="Outside"/> for the outside, -1 for an empty cell) and the middle of
    /// its swing's quarter circle, in the sheet's units.
    /// </summary>
    internal static (int Room, Vector2 Centre) DoorSwing(VellixGrid grid, OpeningData opening, float bx, float by, float s)
    {
        var edge = opening.edge;
        var a = edge.horizontal ? Vector2.UnitX : Vector2.UnitY;
        var n = edge.horizontal ? Vector2.UnitY : Vector2.UnitX;
        var o = new Vector2(bx + edge.x * s, by + edge.y * s);
        SideRooms(grid, edge, out var roomA, out var roomB);
        var plus = SwingsToPlusSide(opening, roomA, roomB);
        var hinge = o + a * (opening.hingeAtEnd ? s - 0.065f * s : 0.065f * s);
        var u = opening.hingeAtEnd ? -a : a;
        var w = plus ? n : -n;
        return (plus ? roomA : roomB, hinge + (u + w) * (0.42f * DoorLeaf * s));
    }

    private const int SwingSegments = 12;

    // The swing's quarter circle in twelve steps, the same for every door: computed once, not twice a step per door and rebuild.
    private static readonly (float Cos, float Sin)[] SwingSteps = Enumerable.Range(1, SwingSegments)
        .Select(i => (MathF.Cos(i * MathF.PI / (2 * SwingSegments)), MathF.Sin(i * MathF.PI / (2 * SwingSegments))))
        .ToArray();

    internal static void DrawDoor(MeshBuilder builder, OpeningData opening, Vector2 a, Vector2 n, Vector2 p0, Vector2 p1,
        float h, float s, float t, int roomA, int roomB, Color32 ink)
    {
        var colour = opening.fixedPosition ? OriginalFirstLevelTouch.OpeningBlue : ink;
        AddStroke(builder, p0 - n * (0.55f * h), p0 + n * (0.55f * h), t, colour);
        AddStroke(builder, p1 - n * (0.55f * h), p1 + n * (0.55f * h), t, colour);

        var w = SwingsToPlusSide(opening, roomA, roomB) ? n : -n;
        var hinge = opening.hingeAtEnd ? p1 : p0;
        var u = opening.hingeAtEnd ? -a : a;

        var leaf = DoorLeaf * s;
        AddStroke(builder, hinge, hinge + w * leaf, t, colour);

        if (opening.kind == OpeningKind.Entrance && (roomA == Outside || roomB == Outside))
        {
            // The entrance's threshold on the outside face, as on its card: the way into the house.
            var outside = roomA == Outside ? n : -n;
            var bar = EntranceThresholdWidth(s);
            AddStroke(builder, p0 + outside * (0.5f * h + 0.5f * bar), p1 + outside * (0.5f * h + 0.5f * bar), bar, colour);
        }

        var arcWidth = MathF.Max(0.8f, 0.75f * t);
        var previous = hinge + u * leaf;
        for (var i = 1; i <= SwingSegments; i++)
        {
            var (cos, sin) = SwingSteps[i - 1];
            var next = hinge + leaf * (u * cos + w * sin);
            AddStroke(builder, previous, next, arcWidth, colour);
            previous = next;
        }
    }

    internal static void DrawCompassAxis(MeshBuilder builder, Vector2 c, Vector2 d, float r, float head, float width, Color32 colour)
    {
        var p = new Vector2(-d.Y, d.X);
        var a = c - d * r;
        var b = c + d * r;
        AddStroke(builder, a, b, width, colour);
        AddStroke(builder, a, a + head * (d + p), width, colour);
        AddStroke(builder, a, a + head * (d - p), width, colour);
        AddStroke(builder, b, b + head * (-d + p), width, colour);
        AddStroke(builder, b, b + head * (-d - p), width, colour);
    }

    /// <summary>A straight line of the given width with square ends, its sides feathered by the builder's <see cref="MeshBuilder.Feather"/>.</summary>
    internal static void AddStroke(MeshBuilder builder, Vector2 start, Vector2 end, float width, Color32 colour) =>
        builder.AddStroke(start, end, width, colour);
}
