namespace Quorel.Tools.DeskAssets;

/// <summary>
/// The desk music: sixteen slow bars in F major at 60 beats a minute (64 s), a soft pad on the chords,
/// a round bass note per bar and a sparse bell-like line picked from the chord tones by a fixed seed.
/// Everything is written into a ring of exactly one loop, so the tails of the last bars sound over the
/// first ones and the loop has no seam.
/// </summary>
public static class DeskMusic
{
    public const string Path = "sounds/DeskMusic.wav";
    public const int SampleRate = 22050;
    public const int Bars = 16, BeatsPerBar = 4;
    public const double SecondsPerBeat = 1.0;
    public const ulong Seed = 0x4445534BUL; // "DESK"

    // One chord per two bars: the bass note, then the pad's four notes (MIDI numbers).
    private static readonly (int Bass, int[] Pad)[] Chords =
    [
        (41, [53, 57, 60, 64]), // Fmaj7
        (45, [57, 60, 64, 67]), // Am7
        (38, [53, 57, 60, 64]), // Dm9
        (46, [53, 57, 58, 62]), // Bbmaj7
        (43, [55, 58, 62, 65]), // Gm7
        (45, [55, 57, 60, 64]), // Am7 over A, open
        (46, [53, 58, 62, 65]), // Bb
        (48, [55, 58, 60, 65]), // C9sus, back to F
    ];

    public static int LoopSamples => (int)(Bars * BeatsPerBar * SecondsPerBeat * SampleRate);

    public static double[] Generate(ulong seed = Seed)
    {
        var ring = new double[LoopSamples];
        var random = new SeededRandom(seed);
        var beat = SecondsPerBeat;
        var chordLength = 2 * BeatsPerBar * beat;

        for (var c = 0; c < Chords.Length; c++)
        {
            var start = c * chordLength;
            var (bass, pad) = Chords[c];
            foreach (var note in pad)
            {
                Pad(ring, start, chordLength, DeterministicMath.NoteFrequency(note), 0.040);
            }

            for (var bar = 0; bar < 2; bar++)
            {
                Bass(ring, start + bar * BeatsPerBar * beat, DeterministicMath.NoteFrequency(bass), 0.13);
            }

            // The line: on each beat a chance of a note, now and then on the off-beat too.
            var tones = pad.Select(n => n + 12).Concat([pad[0] + 24]).ToArray();
            var previous = -1;
            for (var b = 0; b < 2 * BeatsPerBar; b++)
            {
                for (var half = 0; half < 2; half++)
                {
                    var chance = half == 0 ? (b % 4 == 0 ? 0.9 : 0.55) : 0.18;
                    if (random.NextDouble() >= chance)
                    {
                        continue;
                    }

                    var pick = random.Next(tones.Length);
                    if (pick == previous)
                    {
                        pick = (pick + 1) % tones.Length; // no repeated notes
                    }

                    previous = pick;
                    var level = 0.085 * random.Range(0.7, 1.0);
                    Bell(ring, start + (b + 0.5 * half) * beat, DeterministicMath.NoteFrequency(tones[pick]), level);
                }
            }
        }

        // Calm level: peaks at half scale.
        double peak = 0;
        foreach (var v in ring)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        var gain = peak > 0 ? 0.5 / peak : 1;
        for (var i = 0; i < ring.Length; i++)
        {
            ring[i] *= gain;
        }

        return ring;
    }

    // Adds a note into the ring, wrapping past the end; the voice gives the sample at a time after its start.
    private static void Add(double[] ring, double start, double length, Func<int, double> voice)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            ring[(first + i) % ring.Length] += voice(i);
        }
    }

    // Two slightly detuned sines and a quiet octave, swelling in and out (raised-cosine edges).
    private static void Pad(double[] ring, double start, double hold, double frequency, double level)
    {
        const double attack = 1.6, release = 2.6;
        var length = hold + release;
        double up = frequency * 1.0012 / SampleRate, down = frequency * 0.9988 / SampleRate, octave = 2 * frequency / SampleRate;
        Add(ring, start, length, i =>
        {
            var t = (double)i / SampleRate;
            var env = t < attack ? Rise(t / attack) : t < hold ? 1 : 1 - Rise((t - hold) / release);
            var s = DeterministicMath.Sin2Pi(up * i) + DeterministicMath.Sin2Pi(down * i) + 0.2 * DeterministicMath.Sin2Pi(octave * i);
            return level * env * s;
        });
    }

    // A round low note: quick soft attack, long decay, faded out before it ends.
    private static void Bass(double[] ring, double start, double frequency, double level)
    {
        const double length = 4.0;
        var step = frequency / SampleRate;
        var decay = DeterministicMath.Exp(-1.0 / (1.6 * SampleRate));
        double env = 1;
        Add(ring, start, length, i =>
        {
            var t = (double)i / SampleRate;
            env = i == 0 ? 1 : env * decay;
            var shape = Rise(Math.Min(1, t / 0.03)) * env * Tail(t, length, 0.8);
            return level * shape * (DeterministicMath.Sin2Pi(step * i) + 0.25 * DeterministicMath.Sin2Pi(2 * step * i));
        });
    }

    // A soft bell: the fundamental rings long, the bright partials die fast.
    private static void Bell(double[] ring, double start, double frequency, double level)
    {
        const double length = 7.0;
        var step = frequency / SampleRate;
        double slow = DeterministicMath.Exp(-1.0 / (1.3 * SampleRate)), fast = DeterministicMath.Exp(-1.0 / (0.25 * SampleRate));
        double body = 1, shine = 1;
        Add(ring, start, length, i =>
        {
            var t = (double)i / SampleRate;
            if (i > 0) { body *= slow; shine *= fast; }
            var attack = Rise(Math.Min(1, t / 0.006));
            var s = body * DeterministicMath.Sin2Pi(step * i) + shine * (0.35 * DeterministicMath.Sin2Pi(2 * step * i) + 0.12 * DeterministicMath.Sin2Pi(3.01 * step * i));
            return level * attack * Tail(t, length, 1.0) * s;
        });
    }

    // 0 → 1 along half a cosine.
    private static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * DeterministicMath.Cos2Pi(0.5 * x);

    // 1, falling to 0 over the last `fade` seconds of a note.
    private static double Tail(double t, double length, double fade) => t < length - fade ? 1 : 1 - Rise((t - (length - fade)) / fade);
}
