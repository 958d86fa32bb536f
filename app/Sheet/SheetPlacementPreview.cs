using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.SheetDrawing;

namespace Quorel.Game;

/// <summary>
/// What the chosen opening or furniture card would place under the pointer, drawn in the accent before
/// the click that places it: where, what and with which turn or door pose.
/// </summary>
internal sealed class SheetPlacementPreview
{
    private const float GlowAlpha = 0.3f;

    private readonly record struct Shape(bool Shown, int X, int Y, bool Horizontal, OpeningKind? Opening, FurnitureKind? Furniture, int Pose);

    private readonly OpeningData opening = new();
    private Shape shape;

    internal bool Shown => shape.Shown;

    /// <summary>Follows the grid point under the pointer, or hides at none; true when the sheet must be drawn again.</summary>
    internal bool Follow(SheetTools tools, Vector2? pointer)
    {
        var next = default(Shape);
        if (pointer is { } point)
        {
            if (tools.Opening is { } kind)
            {
                if (OriginalFirstLevelTouch.TryGetEdge(point, out var edge))
                {
                    next = new(true, edge.x, edge.y, edge.horizontal, kind, null, tools.DoorPose);
                }
            }
            else if (tools.Furniture is { } furniture)
            {
                var (x, y) = OriginalFirstLevelTouch.CellOf(point);
                next = new(true, x, y, false, null, furniture, tools.FurnitureQuarterTurns);
            }
        }

        if (next == shape)
        {
            return false;
        }

        shape = next;
        return true;
    }

    /// <param name="paintRoom">The room card, which a new opening prefers as its owner.</param>
    internal void Draw(MeshBuilder builder, VellixGrid grid, int paintRoom, float bx, float by, float s, float t, Color32 accent)
    {
        var preview = shape;
        var glow = accent;
        glow.A = (byte)(glow.A * GlowAlpha);
        if (preview.Furniture is { } furniture)
        {
            var item = new FurnitureData(furniture, preview.X, preview.Y, preview.Pose);
            var (left, bottom, right, top) = FurnitureBox(item, bx, by, s);
            var frame = MathF.Max(1.5f, 2f * t);
            builder.AddBox(left, bottom, right, top, glow);
            builder.AddBox(left, bottom, right, bottom + frame, accent);
            builder.AddBox(left, top - frame, right, top, accent);
            builder.AddBox(left, bottom + frame, left + frame, top - frame, accent);
            builder.AddBox(right - frame, bottom + frame, right, top - frame, accent);
            DrawTurnTick(builder, left + frame, bottom + frame, right - frame, top - frame, item.quarterTurns, s, accent);
            return;
        }

        if (preview.Opening is not { } kind)
        {
            return;
        }

        var a = preview.Horizontal ? Vector2.UnitX : Vector2.UnitY;
        var o = new Vector2(bx + preview.X * s, by + preview.Y * s);
        AddStroke(builder, o, o + a * s, MathF.Max(4f, 0.3f * s), glow);
        opening.edge = new EdgePosition(preview.X, preview.Y, preview.Horizontal);
        SideRooms(grid, opening.edge, out var sideA, out var sideB);
        // A door on the outline is placed as the entrance.
        opening.kind = kind == OpeningKind.Door && (sideA == Outside || sideB == Outside) ? OpeningKind.Entrance : kind;
        // The room the model would most likely give it: the painted one when it is a side, else the inside.
        opening.ownerRoomId = sideA == paintRoom || sideB == paintRoom ? paintRoom : sideA >= 0 ? sideA : sideB;
        opening.hingeAtEnd = kind is OpeningKind.Door or OpeningKind.Entrance && (preview.Pose & 1) != 0;
        opening.opensOutward = kind is OpeningKind.Door or OpeningKind.Entrance && (preview.Pose & 2) != 0;
        opening.fixedPosition = false;
        DrawOpening(builder, grid, opening, bx, by, s, t, accent);
    }
}
