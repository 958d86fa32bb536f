namespace Quorel.Tools.DeskAssets;

/// <summary>
/// The drafting paper's grain: a seamless grey tile where 128 is the paper's own colour, lighter and darker
/// values brighten or shade it (the surface shader scales the deviation). Cloudy formation, a fine tooth
/// and a few thousand short fibres; the sheet's grid is not in it (the sheet draws its own).
/// </summary>
public static class PaperTexture
{
    public const string Path = "textures/DraftingPaper.png";
    public const int Size = 512;
    public const ulong Seed = 0x5041504552UL; // "PAPER"

    public static Picture Generate(int size = Size, ulong seed = Seed)
    {
        var noise = new PeriodicNoise(seed);
        var random = new SeededRandom(seed * 31 + 7);
        var field = new double[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
        {
            double u = (double)x / size, v = (double)y / size;
            var formation = noise.At(u, v, 6) * 0.6 + noise.At(u, v, 14) * 0.4 - 0.5;
            var tooth = noise.At(u, v, size / 6) - 0.5;
            var fine = noise.At(u, v, size / 2) - 0.5;
            field[y * size + x] = 0.055 * formation + 0.05 * tooth + 0.035 * fine + 0.012 * random.NextGaussian();
        }
        }

        // Fibres: short, slightly bent strokes, most a little darker than the sheet, some lighter.
        var fibres = size * size / 110;
        for (var f = 0; f < fibres; f++)
        {
            double x = random.Range(0, size), y = random.Range(0, size);
            var angle = random.NextDouble();
            var bend = random.Range(-0.004, 0.004);
            var length = 5 + 30 * random.NextDouble() * random.NextDouble();
            var width = random.Range(0.35, 0.8);
            var strength = random.NextDouble() < 0.7 ? -random.Range(0.02, 0.085) : random.Range(0.02, 0.06);
            for (double t = 0; t < length; t += 0.5)
            {
                var fade = DeterministicMath.Sin2Pi(0.5 * t / length); // thin at both ends
                Splat(field, size, x, y, width, strength * fade);
                x += DeterministicMath.Cos2Pi(angle) * 0.5;
                y += DeterministicMath.Sin2Pi(angle) * 0.5;
                angle += bend;
            }
        }

        var picture = new Picture(size, size, 1);
        for (var i = 0; i < field.Length; i++)
        {
            picture.Pixels[i] = (byte)Math.Clamp(Math.Round(128 + 255 * field[i], MidpointRounding.AwayFromZero), 0, 255);
        }

        return picture;
    }

    // A soft dot of a fibre, wrapped around the tile's edges.
    private static void Splat(double[] field, int size, double cx, double cy, double width, double amount)
    {
        int x0 = (int)Math.Floor(cx - 2), y0 = (int)Math.Floor(cy - 2);
        for (var y = y0; y <= y0 + 4; y++)
        {
            for (var x = x0; x <= x0 + 4; x++)
        {
            double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
            var d2 = (dx * dx + dy * dy) / (width * width);
            if (d2 > 4)
                {
                    continue;
                }

                var w = 1 - d2 / 4;
            int wx = ((x % size) + size) % size, wy = ((y % size) + size) % size;
            field[wy * size + wx] += amount * w * w * 0.5;
        }
        }
    }
}
