using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.SheetDrawing;

namespace Quorel.Game;

/// <summary>
/// What the chosen opening or furniture card would place under the pointer, drawn in the accent before
/// the click that places it: where, what and with which turn or door pose. An opening is the one the click
/// would place, asked of the same rule; an edge that takes none shows only its glow.
/// </summary>
internal sealed class SheetPlacementPreview
{
    private const float GlowAlpha = 0.3f;

    private readonly record struct Shape(bool Shown, int X, int Y, bool Horizontal, OpeningKind? Opening, bool Placeable, int Owner,
        bool HingeAtEnd, bool OpensOutward, FurnitureKind? Furniture, int Pose);

    private readonly OpeningData opening = new();
    private readonly OpeningData resolved = new();
    private Shape shape;

    internal bool Shown => shape.Shown;

    /// <summary>The opening the click would place, while one is previewed; null over an edge that takes none.</summary>
    internal OpeningData? Opening => shape.Shown && shape.Opening.HasValue && shape.Placeable ? Fill() : null;

    /// <summary>Follows the grid point under the pointer, or hides at none; true when the sheet must be drawn again.</summary>
    internal bool Follow(SheetTools tools, VellixGrid grid, Vector2? pointer)
    {
        var next = default(Shape);
        if (pointer is { } point)
        {
            if (tools.Opening is { } kind)
            {
                if (OriginalFirstLevelTouch.TryGetEdge(point, out var edge))
                {
                    next = tools.TryResolveOpening(grid, edge, kind, resolved, out _)
                        ? new(true, edge.x, edge.y, edge.horizontal, resolved.kind, true, resolved.ownerRoomId, resolved.hingeAtEnd,
                            resolved.opensOutward, null, 0)
                        : new(true, edge.x, edge.y, edge.horizontal, kind, false, -1, false, false, null, 0);
                }
            }
            else if (tools.Furniture is { } furniture)
            {
                var (x, y) = OriginalFirstLevelTouch.CellOf(point);
                next = new(true, x, y, false, null, false, -1, false, false, furniture, tools.FurnitureQuarterTurns);
            }
        }

        if (next == shape)
        {
            return false;
        }

        shape = next;
        return true;
    }

    internal void Draw(MeshBuilder builder, VellixGrid grid, float bx, float by, float s, float t, Color32 accent)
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

        if (!preview.Opening.HasValue)
        {
            return;
        }

        var a = preview.Horizontal ? Vector2.UnitX : Vector2.UnitY;
        var o = new Vector2(bx + preview.X * s, by + preview.Y * s);
        AddStroke(builder, o, o + a * s, MathF.Max(4f, 0.3f * s), glow);
        if (preview.Placeable)
        {
            DrawOpening(builder, grid, Fill(), bx, by, s, t, accent);
        }
    }

    private OpeningData Fill()
    {
        var preview = shape;
        opening.edge = new EdgePosition(preview.X, preview.Y, preview.Horizontal);
        opening.kind = preview.Opening!.Value;
        opening.ownerRoomId = preview.Owner;
        opening.hingeAtEnd = preview.HingeAtEnd;
        opening.opensOutward = preview.OpensOutward;
        opening.fixedPosition = false;
        return opening;
    }
}
