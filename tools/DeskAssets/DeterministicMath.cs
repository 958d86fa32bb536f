namespace Quorel.Tools.DeskAssets;

/// <summary>
/// Sine, exponential and random numbers from additions and multiplications only, so that the generated
/// files come out bit for bit the same on every machine (the platform's libm may round differently).
/// </summary>
public static class DeterministicMath
{
    public const double Tau = 6.283185307179586;

    /// <summary>sin(2π·turns).</summary>
    public static double Sin2Pi(double turns)
    {
        var t = turns - Math.Floor(turns); // [0, 1)
        var a = Tau * t - Math.PI;         // [-π, π), sin(a + π) = -sin(a)
        if (a > Math.PI / 2)
        {
            a = Math.PI - a;
        }
        else if (a < -Math.PI / 2)
        {
            a = -Math.PI - a;
        }

        var a2 = a * a;
        var s = a * (1 - a2 / 6 * (1 - a2 / 20 * (1 - a2 / 42 * (1 - a2 / 72 * (1 - a2 / 110 * (1 - a2 / 156))))));
        return -s;
    }

    public static double Cos2Pi(double turns) => Sin2Pi(turns + 0.25);

    /// <summary>e^x for moderate x: halve until small, a Taylor series, then square back.</summary>
    public static double Exp(double x)
    {
        var halvings = 0;
        while (Math.Abs(x) > 0.125) { x *= 0.5; halvings++; }
        double term = 1, sum = 1;
        for (var n = 1; n < 12; n++)
        {
            term *= x / n;
            sum += term;
        }
        for (var i = 0; i < halvings; i++)
        {
            sum *= sum;
        }

        return sum;
    }

    /// <summary>2^(semitones / 12) by repeated multiplication with the twelfth root of two.</summary>
    public static double Semitones(int semitones)
    {
        const double step = 1.0594630943592953;
        double f = 1;
        for (var i = 0; i < Math.Abs(semitones); i++)
        {
            f *= step;
        }

        return semitones >= 0 ? f : 1 / f;
    }

    /// <summary>Frequency of a MIDI note (A4 = 69 = 440 Hz).</summary>
    public static double NoteFrequency(int midi) => 440.0 * Semitones(midi - 69);
}

/// <summary>SplitMix64: small, fast and the same everywhere.</summary>
public sealed class SeededRandom(ulong seed)
{
    private ulong state = seed;

    public ulong NextULong() => Finish(state += 0x9E3779B97F4A7C15UL);

    /// <summary>53 random bits of a hash value (for lattice noise).</summary>
    public static ulong Mix(ulong value) => Finish(value + 0x9E3779B97F4A7C15UL) >> 11;

    private static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    public int Next(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);

    /// <summary>Roughly normal, mean 0, deviation 1 (sum of four uniforms).</summary>
    public double NextGaussian() => (NextDouble() + NextDouble() + NextDouble() + NextDouble() - 2.0) * 1.7320508075688772;
}
