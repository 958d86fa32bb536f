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

    /// <summary>The pan of the board in the sheet's local units.</summary>
    internal Vector2 Offset { get; private set; }

    /// <summary>Multiplies the zoom, kept within the sheet's range; landing on exactly 1 recentres the board.</summary>
    internal void ChangeZoom(float factor)
    {
        Zoom = Math.Clamp(Zoom * factor, OriginalFirstLevelTouch.MinZoom, OriginalFirstLevelTouch.MaxZoom);
        if (Zoom == 1f)
        {
            Offset = Vector2.Zero;
        }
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

        size = Zoom * MathF.Min(BoardWidthShare * sheet.Width / w, BoardHeightShare * sheet.Height / h);
        if (!(size > 0f))
        {
            size = 0f;
            return default;
        }

        var centre = new Vector2(sheet.XMin + BoardCentreX * sheet.Width + Offset.X, sheet.YMin + BoardCentreY * sheet.Height + Offset.Y);
        return new Rect(centre.X - size * w / 2f, centre.Y - size * h / 2f, size * w, size * h);
    }

    /// <summary>Keeps the pan within half the zoomed sheet, and some of the board on the sheet.</summary>
    internal void Clamp(Rect sheet, int w, int h)
    {
        float limitX = sheet.Width * Zoom / 2f, limitY = sheet.Height * Zoom / 2f;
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
        Offset = new Vector2(
            ClampOnSheet(Offset.X, sheet.XMin, sheet.Width, BoardCentreX, boardWidth, size),
            ClampOnSheet(Offset.Y, sheet.YMin, sheet.Height, BoardCentreY, boardHeight, size));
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
