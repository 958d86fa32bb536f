using System.Numerics;
using Engine;

namespace Quorel.Game;

// Zoom and pan: the component's operations over its SheetView.
public partial class OriginalFirstLevelTouch
{
    public const float MinZoom = 0.5f;
    public const float MaxZoom = 3f;

    public float Zoom => view.Zoom;

    /// <summary>The pan of the board in the surface's local units.</summary>
    internal Vector2 ViewOffset => view.Offset;

    /// <summary>
    /// Multiplies the zoom, kept within 0.5 to 3, about the middle of the board's place; landing on exactly 1
    /// recentres the board, and below 1 the whole board stays clear of the controls around it.
    /// </summary>
    public void ChangeZoom(float factor)
    {
        view.ChangeZoom(factor, Node.Rect.LocalRect, grid?.Level.width ?? 0, grid?.Level.height ?? 0);
        UpdateView();
    }

    public void ResetView()
    {
        view.Reset();
        UpdateView();
    }

    /// <summary>One frame of a held arrow key: 0.7 surface heights per second along the direction.</summary>
    public void PanFromKeyboard(Vector2 direction)
    {
        var height = Node.Rect.LocalRect.Height;
        view.Pan(direction * (height * 0.7f * Time.UnscaledDeltaTime));
        UpdateView();
    }

    /// <summary>
    /// Keeps the board's place clear of a panel laid over the sheet: the part of the sheet above
    /// <paramref name="topWorldY"/> and below <paramref name="bottomWorldY"/> (world units; null keeps nothing).
    /// </summary>
    public void KeepBoardClear(float? topWorldY, float? bottomWorldY)
    {
        var sheet = Node.Rect.WorldBounds;
        var local = Node.Rect.LocalRect;
        var scale = sheet.Height > 0f ? local.Height / sheet.Height : 0f;
        var top = topWorldY is { } t ? MathF.Max(0f, (sheet.YMax - t) * scale) : 0f;
        var bottom = bottomWorldY is { } b ? MathF.Max(0f, (b - sheet.YMin) * scale) : 0f;
        var (oldTop, oldBottom) = view.Reserved;
        if (MathF.Abs(top - oldTop) < 0.5f && MathF.Abs(bottom - oldBottom) < 0.5f)
        {
            return;
        }

        view.Reserved = (top, bottom);
        UpdateView();
    }

    /// <summary>World position of a grid point (cells from the board's lower-left corner).</summary>
    public Vector2 TutorialWorldPoint(float gridX, float gridY)
    {
        var board = BoardBounds(out var size);
        return Node.Rect.LocalToWorld(new Vector2(board.XMin + size * gridX, board.YMin + size * gridY));
    }

    /// <summary>The board in the surface's local units and the cell size (0 before a plan is bound).</summary>
    internal Rect BoardBounds(out float size)
    {
        size = 0f;
        if (grid is null)
        {
            return default;
        }

        return view.Board(Node.Rect.LocalRect, grid.Level.width, grid.Level.height, out size);
    }

    private void UpdateView()
    {
        tracedBoard = false;
        view.Clamp(Node.Rect.LocalRect, grid?.Level.width ?? 0, grid?.Level.height ?? 0);
        Labels.Dirty = true;
        SetVerticesDirty();
        RaiseChanged();
    }
}
