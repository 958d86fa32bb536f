using System.Numerics;
using Engine;

namespace Quorel.Game;

/// <summary>
/// The zoom and pan of the plan on the sheet, and where the board lies for them: at zoom 1 it fills the
/// part of the sheet that no control sits on (right of the checklist column, left of the zoom slider and
/// the compass, below the history buttons, above the door-pose and status line), moved by the pan.
/// </summary>
internal sealed class SheetView
{
    // The free part of the sheet, as shares of its size: right of the checklist column (26.5 %), left of the
    // zoom slider, between the history buttons and the door-pose button.
    private const float BoardWidthShare = 0.64f;
    private const float BoardCentreX = 0.6f;
    private const float BoardHeightShare = 0.75f;
    private const float BoardCentreY = 0.505f;

    internal float Zoom { get; private set; } = 1f;

    /// <summary>
    /// Sheet units kept free at the top and bottom edge for a panel laid over the sheet (the tutorial's
    /// dialogue): the board's place ends short of them, so at zoom 1 no part of the plan lies under the panel.
    /// </summary>
    internal (float Top, float Bottom) Reserved { get; set; }

    /// <summary>The pan of the board in the sheet's local units.</summary>
    internal Vector2 Offset { get; private set; }

    /// <summary>
    /// Multiplies the zoom, kept within the sheet's range, about the middle of the board's place: what lies
    /// there stays there. Landing on exactly 1 recentres the board; at 1 or less the whole board stays in its
    /// place, clear of the controls around it, however far the plan was panned while zoomed in.
    /// </summary>
    internal void ChangeZoom(float factor, Rect sheet, int w, int h)
    {
        var before = Zoom;
        Zoom = Math.Clamp(Zoom * factor, OriginalFirstLevelTouch.MinZoom, OriginalFirstLevelTouch.MaxZoom);
        Offset *= before > 0f ? Zoom / before : 1f;
        // Steps of the wheel or the keys multiply their way back to a hair off 1.
        if (MathF.Abs(Zoom - 1f) < 1e-3f)
        {
            Zoom = 1f;
        }

        if (Zoom == 1f)
        {
            Offset = Vector2.Zero;
        }
        else if (Zoom < 1f)
        {
            KeepBoardInPlace(sheet, w, h);
        }
    }

    // The pan that keeps the whole board within its free place (zoom 1 or less, where it fits).
    private void KeepBoardInPlace(Rect sheet, int w, int h)
    {
        Board(sheet, w, h, out var size);
        if (!(size > 0f))
        {
            return;
        }

        var (bottom, top) = FreeRows(sheet);
        var slackX = MathF.Max(0f, (BoardWidthShare * sheet.Width - size * w) / 2f);
        var slackY = MathF.Max(0f, (top - bottom - size * h) / 2f);
        Offset = new Vector2(Math.Clamp(Offset.X, -slackX, slackX), Math.Clamp(Offset.Y, -slackY, slackY));
    }

    internal void Reset()
    {
        Zoom = 1f;
        Offset = Vector2.Zero;
    }

    internal void Pan(Vector2 delta) => Offset += delta;

    /// <summary>The board of a plan of <paramref name="w"/> by <paramref name="h"/> cells on the sheet, and its cell size (0: none).</summary>
    internal Rect Board(Rect sheet, int w, int h, out float size)
    {
        size = 0f;
        if (w <= 0 || h <= 0)
        {
            return default;
        }

        var (bottom, top) = FreeRows(sheet);
        // Beside a reserved edge the outer walls (half of 0.135 cells) need room of their own too.
        var walls = Reserved is { Top: <= 0f, Bottom: <= 0f } ? 0f : 0.2f;
        size = Zoom * MathF.Min(BoardWidthShare * sheet.Width / w, (top - bottom) / (h + walls));
        if (!(size > 0f))
        {
            size = 0f;
            return default;
        }

        var centre = new Vector2(sheet.XMin + BoardCentreX * sheet.Width + Offset.X, (bottom + top) / 2f + Offset.Y);
        return new Rect(centre.X - size * w / 2f, centre.Y - size * h / 2f, size * w, size * h);
    }

    // The rows of the sheet the board's place spans: under the history buttons, over the door pose button,
    // short of what is reserved. A reservation leaves at least a fifth of the usual height.
    private (float Bottom, float Top) FreeRows(Rect sheet)
    {
        var half = BoardHeightShare / 2f;
        var bottom = sheet.YMin + (BoardCentreY - half) * sheet.Height;
        var top = sheet.YMin + (BoardCentreY + half) * sheet.Height;
        var least = 0.2f * BoardHeightShare * sheet.Height;
        var (reservedTop, reservedBottom) = Reserved;
        var freeTop = MathF.Min(top, sheet.YMax - reservedTop);
        var freeBottom = MathF.Max(bottom, sheet.YMin + reservedBottom);
        return freeTop - freeBottom >= least ? (freeBottom, freeTop) : (bottom, top);
    }

    /// <summary>Keeps the pan within half the zoomed sheet, and some of the board on the sheet.</summary>
    internal void Clamp(Rect sheet, int w, int h)
    {
        // A sheet squeezed inside out (a window smaller than the desk's margins) allows no pan at all.
        float limitX = MathF.Max(0f, sheet.Width * Zoom / 2f), limitY = MathF.Max(0f, sheet.Height * Zoom / 2f);
        Offset = new Vector2(Math.Clamp(Offset.X, -limitX, limitX), Math.Clamp(Offset.Y, -limitY, limitY));
        KeepBoardOnSheet(sheet, w, h);
    }

    /// <summary>
    /// Half the zoomed sheet is too far once the board outgrows the sheet (zoom above about 2): the board
    /// could be pushed off it entirely. At least one cell of it (half the board when smaller) stays on the sheet.
    /// </summary>
    private void KeepBoardOnSheet(Rect sheet, int w, int h)
    {
        Board(sheet, w, h, out var size);
        if (!(size > 0f))
        {
            return;
        }

        float boardWidth = size * w, boardHeight = size * h;
        var (bottom, top) = FreeRows(sheet);
        Offset = new Vector2(
            ClampOnSheet(Offset.X, sheet.XMin, sheet.Width, BoardCentreX, boardWidth, size),
            ClampOnSheet(Offset.Y, sheet.YMin, sheet.Height, ((bottom + top) / 2f - sheet.YMin) / sheet.Height, boardHeight, size));
    }

    // One axis: the board's span [centre - extent/2, centre + extent/2] keeps `keep` units inside [min, min + length].
    private static float ClampOnSheet(float offset, float min, float length, float anchor, float extent, float cell)
    {
        var keep = MathF.Min(cell, extent / 2f);
        var centre = min + anchor * length;
        var highest = min + length - keep - centre + extent / 2f;
        var lowest = min + keep - centre - extent / 2f;
        return lowest <= highest ? Math.Clamp(offset, lowest, highest) : offset;
    }
}
