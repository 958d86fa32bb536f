using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The one place where the engine's y-up interface space meets raylib's y-down window: the projection
/// that draws canvas pixels (y-up, origin lower left) into the framebuffer, and the mapping of window
/// points (y-down, origin upper left) back to canvas pixels. Every other part of the backend works in
/// canvas pixels; the scissor rectangles of masks need no flip because OpenGL's scissor is y-up too.
/// </summary>
public static class ScreenSpace
{
    /// <summary>Loads a projection that maps canvas pixels 0..width × 0..height (y-up) onto the framebuffer.</summary>
    public static void LoadCanvasProjection(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // bottom = 0, top = height: y grows upwards, as in the engine.
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>A window point (y-down, window units) in canvas pixels (y-up); <paramref name="pixelScale"/>
    /// is framebuffer pixels per window unit (1 unless the platform scales the window).</summary>
    public static Vector2 WindowToCanvas(Vector2 windowPoint, float canvasHeight, float pixelScale = 1f) =>
        new(windowPoint.X * pixelScale, canvasHeight - windowPoint.Y * pixelScale);

    /// <summary>A canvas point (y-up) as a window point (y-down): what a user's pointer would report there.</summary>
    public static Vector2 CanvasToWindow(Vector2 canvasPoint, float canvasHeight, float pixelScale = 1f) =>
        new(canvasPoint.X / pixelScale, (canvasHeight - canvasPoint.Y) / pixelScale);

    /// <summary>Row of a screen capture (stored top row first) that holds canvas row <paramref name="y"/>.</summary>
    public static int CaptureRow(int y, int captureHeight) => captureHeight - 1 - y;

    /// <summary>Height above the baseline of a row that raylib counts down from a glyph's line top.</summary>
    public static float AboveBaseline(float baselineFromTop, float rowFromTop) => baselineFromTop - rowFromTop;

    /// <summary>Raylib textures store their top row first; the engine's texture coordinates are y-up.</summary>
    public static float TextureV(float engineV) => 1f - engineV;
}
