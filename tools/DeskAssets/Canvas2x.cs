namespace Quorel.Tools.DeskAssets;

/// <summary>
/// A small RGBA painter for the title picture: straight-alpha "over" blending of filled shapes whose
/// edges are found per pixel, drawn at twice the output size and averaged down for smooth edges.
/// </summary>
public sealed class Canvas2x
{
    public const int Oversample = 2;
    private readonly double[] r, g, b, a;

    public Canvas2x(int width, int height)
    {
        Width = width * Oversample;
        Height = height * Oversample;
        r = new double[Width * Height];
        g = new double[Width * Height];
        b = new double[Width * Height];
        a = new double[Width * Height];
    }

    /// <summary>Size in oversampled pixels; shapes take output pixels and scale themselves.</summary>
    public int Width { get; }
    public int Height { get; }

    public readonly record struct Ink(double R, double G, double B, double A = 1)
    {
        public Ink WithAlpha(double alpha) => this with { A = alpha };
    }

    public void Blend(int x, int y, Ink ink, double coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0)
        {
            return;
        }

        var i = y * Width + x;
        var sa = ink.A * Math.Min(1, coverage);
        var oa = sa + a[i] * (1 - sa);
        if (oa <= 0)
        {
            return;
        }

        r[i] = (ink.R * sa + r[i] * a[i] * (1 - sa)) / oa;
        g[i] = (ink.G * sa + g[i] * a[i] * (1 - sa)) / oa;
        b[i] = (ink.B * sa + b[i] * a[i] * (1 - sa)) / oa;
        a[i] = oa;
    }

    public void FillRect(double x0, double y0, double x1, double y1, Ink ink)
    {
        var k = Oversample;
        for (var y = (int)(y0 * k); y < (int)Math.Ceiling(y1 * k); y++)
        {
            for (var x = (int)(x0 * k); x < (int)Math.Ceiling(x1 * k); x++)
            {
                Blend(x, y, ink, 1);
            }
        }
    }

    /// <summary>A straight stroke of the given width (output pixels) with square-cut ends.</summary>
    public void Line(double x0, double y0, double x1, double y1, double width, Ink ink)
    {
        var k = Oversample;
        double ax = x0 * k, ay = y0 * k, bx = x1 * k, by = y1 * k, half = width * k / 2;
        double dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
        int minX = (int)Math.Floor(Math.Min(ax, bx) - half - 1), maxX = (int)Math.Ceiling(Math.Max(ax, bx) + half + 1);
        int minY = (int)Math.Floor(Math.Min(ay, by) - half - 1), maxY = (int)Math.Ceiling(Math.Max(ay, by) + half + 1);
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
        {
            double px = x + 0.5 - ax, py = y + 0.5 - ay;
            var t = len2 > 0 ? Math.Clamp((px * dx + py * dy) / len2, 0, 1) : 0;
            double ex = px - t * dx, ey = py - t * dy;
            var d = Math.Sqrt(ex * ex + ey * ey);
            Blend(x, y, ink, half + 0.5 - d);
        }
        }
    }

    /// <summary>A quarter circle around (cx, cy) from angle <paramref name="fromTurns"/> over a quarter turn.</summary>
    public void QuarterArc(double cx, double cy, double radius, double fromTurns, double width, Ink ink)
    {
        const int steps = 48;
        double px = cx + radius * DeterministicMath.Cos2Pi(fromTurns), py = cy + radius * DeterministicMath.Sin2Pi(fromTurns);
        for (var s = 1; s <= steps; s++)
        {
            var t = fromTurns + 0.25 * s / steps;
            double nx = cx + radius * DeterministicMath.Cos2Pi(t), ny = cy + radius * DeterministicMath.Sin2Pi(t);
            Line(px, py, nx, ny, width, ink);
            px = nx;
            py = ny;
        }
    }

    /// <summary>A grey coverage bitmap (a glyph) at oversampled pixel position (x, y), top left.</summary>
    public void Stamp(int x, int y, ReadOnlySpan<byte> coverage, int w, int h, Ink ink)
    {
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                Blend(x + i, y + j, ink, coverage[j * w + i] / 255.0);
            }
        }
    }

    /// <summary>The picture at output size: every output pixel averages its oversampled block.</summary>
    public Picture Resolve()
    {
        int k = Oversample, w = Width / k, h = Height / k;
        var picture = new Picture(w, h, 4);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
        {
            double sr = 0, sg = 0, sb = 0, sa = 0;
            for (var j = 0; j < k; j++)
                {
                    for (var i = 0; i < k; i++)
            {
                var s = (y * k + j) * Width + x * k + i;
                sr += r[s] * a[s];
                sg += g[s] * a[s];
                sb += b[s] * a[s];
                sa += a[s];
            }
                }

                var o = (y * w + x) * 4;
            picture.Pixels[o] = Byte(sa > 0 ? sr / sa : 0);
            picture.Pixels[o + 1] = Byte(sa > 0 ? sg / sa : 0);
            picture.Pixels[o + 2] = Byte(sa > 0 ? sb / sa : 0);
            picture.Pixels[o + 3] = Byte(sa / (k * k));
        }
        }

        return picture;
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255, MidpointRounding.AwayFromZero), 0, 255);
}
