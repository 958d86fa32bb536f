using System.Numerics;

namespace Engine;

/// <summary>Geometry helpers in canvas space (y-up window pixels).</summary>
public static class UiGeometry
{
    /// <summary>The axis-aligned bounds of a rectangle on the canvas.</summary>
    public static Rect CanvasBounds(RectTransform rect) => rect.WorldBounds;

    /// <summary>Maps a screen point (y-up pixels) to a rectangle's local space; false when degenerate.</summary>
    public static bool ScreenPointToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.TryScreenToLocal(screenPoint, out localPoint);
}
