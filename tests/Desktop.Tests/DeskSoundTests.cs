using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The shipped desk music and pencil sound, decoded by raylib's wave loader (what the backend's
/// LoadSound and music streams read them with; no sound device needed): their lengths, a loop seam
/// without a jump, a calm level for the music and a soft, short pencil stroke.
/// </summary>
public sealed class DeskSoundTests
{
    private static float[] Load(string name, out int rate)
    {
        var path = Path.Combine(TestPaths.Content, "sounds", name);
        var wave = Raylib.LoadWave(path);
        Assert.True(Raylib.IsWaveValid(wave), $"raylib cannot load {path}");
        try
        {
            Assert.Equal(1u, wave.Channels);
            rate = (int)wave.SampleRate;
            unsafe
            {
                var samples = Raylib.LoadWaveSamples(wave);
                try { return new ReadOnlySpan<float>(samples, (int)wave.SampleCount).ToArray(); }
                finally { Raylib.UnloadWaveSamples(samples); }
            }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
        {
            sum += v * (double)v;
        }

        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void the_desk_music_is_one_to_two_calm_minutes_that_loop_without_a_jump()
    {
        var music = Load("DeskMusic.wav", out var rate);
        var seconds = music.Length / (double)rate;
        Assert.InRange(seconds, 60, 120);
        Assert.True(new FileInfo(Path.Combine(TestPaths.Content, "sounds", "DeskMusic.wav")).Length <= 3_000_000, "the music file is over 3 MB");

        // The seam: from the last sample to the first is no bigger a step than the music takes anyway.
        double typicalStep = 0;
        for (var i = 1; i < music.Length; i++)
        {
            typicalStep += Math.Abs(music[i] - music[i - 1]);
        }

        typicalStep /= music.Length - 1;
        double seam = Math.Abs(music[0] - music[^1]);
        Assert.True(seam <= 4 * typicalStep, $"the loop jumps by {seam:F4} at its seam (typical step {typicalStep:F4})");
        // Nor does the level: the last and first half seconds sound alike.
        var half = rate / 2;
        double end = Rms(music.AsSpan(music.Length - half)), start = Rms(music.AsSpan(0, half));
        Assert.True(Math.Abs(end - start) < 0.5 * Math.Max(end, start), $"the level jumps at the seam: {end:F3} before, {start:F3} after");

        var rms = Rms(music);
        Assert.InRange(rms, 0.03, 0.25); // audible, and calm
        Assert.True(music.Max(Math.Abs) <= 0.6f, "the music peaks too loud for background music");
        // Its length as the engine's headless clip reads it agrees with the decoder.
        Assert.True(AudioFileInfo.TryReadLength(Path.Combine(TestPaths.Content, "sounds", "DeskMusic.wav"), out var headerSeconds));
        Assert.Equal(seconds, headerSeconds, 3);
    }

    [Fact]
    public void the_pencil_stroke_is_short_soft_and_starts_and_ends_in_silence()
    {
        var pencil = Load("PencilStroke.wav", out var rate);
        var seconds = pencil.Length / (double)rate;
        Assert.InRange(seconds, 0.05, 0.4);
        // No click at either end: the first and last milliseconds are near silence.
        var ms = rate / 1000;
        Assert.True(pencil.AsSpan(0, ms).ToArray().Max(Math.Abs) < 0.02, "the stroke starts with a click");
        Assert.True(pencil.AsSpan(pencil.Length - ms).ToArray().Max(Math.Abs) < 0.02, "the stroke ends with a click");
        // Soft enough to hear a hundred times: a quiet peak, and little energy above 8 kHz (no hiss).
        Assert.True(pencil.Max(Math.Abs) <= 0.4f, "the stroke peaks too loud");
        double total = Rms(pencil), high = Rms(HighPass(pencil, rate, 8000));
        Assert.True(high < 0.35 * total, $"the stroke hisses: {high:F4} of {total:F4} above 8 kHz");
    }

    // A second-order Butterworth high-pass.
    private static float[] HighPass(float[] s, int rate, double cutoff)
    {
        double w = 2 * Math.PI * cutoff / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / Math.Sqrt(2), a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        var result = new float[s.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var y = b0 * s[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = s[i]; y2 = y1; y1 = y;
            result[i] = (float)y;
        }
        return result;
    }
}
