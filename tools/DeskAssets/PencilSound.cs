namespace Quorel.Tools.DeskAssets;

/// <summary>
/// The pencil stroke played after every plan edit: 0.15 s of graphite on paper, band-limited noise
/// (no hiss above 7 kHz, no thump below 1 kHz) with a slow grain flutter, soft at both ends, so that a
/// hundred strokes in a row stay a quiet scratch rather than a click.
/// </summary>
public static class PencilSound
{
    public const string Path = "sounds/PencilStroke.wav";
    public const int SampleRate = 44100;
    public const double Seconds = 0.15;
    public const ulong Seed = 0x50454E43UL; // "PENC"

    public static double[] Generate(ulong seed = Seed)
    {
        var random = new SeededRandom(seed);
        var n = (int)(Seconds * SampleRate);
        var samples = new double[n];
        var band = Biquad.BandPass(3000, 0.8, SampleRate);
        var top = Biquad.LowPass(7000, 0.7, SampleRate);
        double grain = 0, grainTarget = 0;
        var grainStep = SampleRate / 140;
        for (var i = 0; i < n; i++)
        {
            if (i % grainStep == 0)
            {
                grainTarget = random.NextDouble();
            }

            grain += (grainTarget - grain) * 0.01;
            var t = (double)i / n;
            // Fast soft start, a slight fall through the stroke, a gentle lift of the pencil.
            var env = Rise(Math.Min(1, t / 0.05)) * (1 - 0.35 * t) * (1 - Rise(Math.Max(0, (t - 0.62) / 0.38)));
            var noise = random.NextGaussian();
            samples[i] = top.Next(band.Next(noise)) * env * (0.7 + 0.6 * grain);
        }
        double peak = 0;
        foreach (var v in samples)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        for (var i = 0; i < n; i++)
        {
            samples[i] *= 0.35 / peak;
        }

        return samples;
    }

    private static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * DeterministicMath.Cos2Pi(0.5 * x);

    /// <summary>A second-order filter (the usual audio cookbook forms).</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public static Biquad BandPass(double frequency, double q, int rate)
        {
            double w = frequency / rate, alpha = DeterministicMath.Sin2Pi(w) / (2 * q), a0 = 1 + alpha;
            return new Biquad(alpha / a0, 0, -alpha / a0, -2 * DeterministicMath.Cos2Pi(w) / a0, (1 - alpha) / a0);
        }

        public static Biquad LowPass(double frequency, double q, int rate)
        {
            double w = frequency / rate, cos = DeterministicMath.Cos2Pi(w), alpha = DeterministicMath.Sin2Pi(w) / (2 * q), a0 = 1 + alpha;
            return new Biquad((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public double Next(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
