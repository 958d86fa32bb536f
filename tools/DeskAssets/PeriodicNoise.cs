namespace Quorel.Tools.DeskAssets;

/// <summary>Value noise on a lattice that wraps around the tile, so a texture made from it tiles.</summary>
public sealed class PeriodicNoise(ulong seed)
{
    private double Lattice(int x, int y, int period)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        var h = seed ^ ((ulong)(uint)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)y * 0xC2B2AE3D27D4EB4FUL) ^ ((ulong)(uint)period << 40);
        return SeededRandom.Mix(h) * (1.0 / (1UL << 53));
    }

    /// <summary>Noise in [0, 1] at (u, v) in tile units [0, 1), with <paramref name="period"/> cells across the tile.</summary>
    public double At(double u, double v, int period)
    {
        double x = u * period, y = v * period;
        int ix = (int)Math.Floor(x), iy = (int)Math.Floor(y);
        double fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        double a = Lattice(ix, iy, period), b = Lattice(ix + 1, iy, period);
        double c = Lattice(ix, iy + 1, period), d = Lattice(ix + 1, iy + 1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
