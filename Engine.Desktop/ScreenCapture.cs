using System.Numerics;

namespace Engine.Desktop;

/// <summary>A picture of the window, read back from the framebuffer (rows top first, RGBA).</summary>
public sealed class ScreenCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>The pixel at canvas coordinates (y-up from the lower-left corner, as the engine places things).</summary>
    public Color32 At(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside {Width}×{Height}");
        }

        var i = (ScreenSpace.CaptureRow(y, Height) * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public Color32 At(Vector2 canvasPoint) => At((int)canvasPoint.X, (int)canvasPoint.Y);

    /// <summary>Pixels inside the canvas rectangle that differ from <paramref name="background"/> by more than <paramref name="tolerance"/> in a channel.</summary>
    public int CountDiffering(Rect area, Color32 background, int tolerance = 24)
    {
        int x0 = Math.Max(0, (int)area.XMin), x1 = Math.Min(Width, (int)MathF.Ceiling(area.XMax));
        int y0 = Math.Max(0, (int)area.YMin), y1 = Math.Min(Height, (int)MathF.Ceiling(area.YMax));
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Differs(At(x, y), background, tolerance))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public static bool Differs(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance;
}
