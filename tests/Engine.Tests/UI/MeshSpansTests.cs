/*
 * Checks MeshSpans.Transform, Offset and FirstOutOfRange against expectations worked out one
 * element at a time. Each test runs through the lengths from 0 upwards; the two that write use a
 * destination longer than the source, filled with Sentinel, so a write past the end is seen.
 */
using System.Numerics;

namespace Engine.Tests.UI;

// The draw list's vector loops against the one-element loops they replace: every length round the vector
// widths, so a wrong lane, a lost tail or a write past the end shows.
public class MeshSpansTests
{
    /// <summary>
    /// Far larger than any position or index these tests write, so it cannot be mistaken for a
    /// result.
    /// </summary>
    private const int Sentinel = 0x5eed;

    [Fact]
    public void copied_positions_and_bounds_match_the_one_vertex_transform()
    {
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var random = new Random(17);
        // The first matrix only scales and moves; the rotations make both output coordinates
        // depend on both inputs.
        Matrix3x2[] matrices =
        {
            new(1.37f, 0f, 0f, 0.81f, 12.3f, -7.7f),
            Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateScale(2.3f) * Matrix3x2.CreateTranslation(33.1f, 97.3f),
            Matrix3x2.CreateRotation(-2.9f) * Matrix3x2.CreateTranslation(-640.5f, 0.25f),
        };
        foreach (var matrix in matrices)
        {
            for (var count = 0; count <= 21; count++)
            {
                var source = new Vector2[count];
                for (var i = 0; i < count; i++)
                {
                    source[i] = new Vector2(random.NextSingle() * 2000f - 1000f, random.NextSingle() * 1400f - 700f);
                }

                var destination = Enumerable.Repeat(new Vector2(Sentinel), count + 5).ToArray();
                MeshSpans.Transform(source, destination, matrix, out var min, out var max);

                // Starting from the infinities also sets the rule for an empty span: min stays at
                // positive and max at negative infinity.
                Vector2 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
                for (var i = 0; i < count; i++)
                {
                    var expected = Vector2.Transform(source[i], matrix);
                    // Compared without tolerance, so the span version must round exactly as
                    // Vector2.Transform does.
                    Assert.Equal(expected, destination[i]);
                    low = Vector2.Min(low, expected);
                    high = Vector2.Max(high, expected);
                }

                Assert.Equal(low, min);
                Assert.Equal(high, max);
                Assert.All(destination[count..], p => Assert.Equal(new Vector2(Sentinel), p));
            }
        }
    }

    [Fact]
    public void indices_are_offset_at_every_length_and_nothing_past_the_end_is_written()
    {
        for (var count = 0; count <= 40; count++)
        {
            // Gives 0, 7, 3, 10, 6 and so on, so neighbours differ and swapped lanes show.
            var source = Enumerable.Range(0, count).Select(i => i * 7 % 11).ToArray();
            var destination = Enumerable.Repeat(Sentinel, count + 9).ToArray();
            MeshSpans.Offset(source, destination, 1000);
            Assert.Equal(source.Select(i => i + 1000), destination[..count]);
            Assert.All(destination[count..], i => Assert.Equal(Sentinel, i));
        }
    }

    [Theory]
    [InlineData(4)]             // one past the last vertex
    [InlineData(-1)]            // negative: larger than any count once unsigned
    [InlineData(int.MinValue)]
    public void an_index_off_the_mesh_is_found_first_wherever_it_lies(int bad)
    {
        const int vertices = 4;
        for (var count = 0; count <= 40; count++)
        {
            var indices = Enumerable.Range(0, count).Select(i => i % vertices).ToArray();
            // Also covers the empty span, where -1 means nothing was found.
            Assert.Equal(-1, MeshSpans.FirstOutOfRange(indices, vertices));
            for (var at = 0; at < count; at++)
            {
                var broken = (int[])indices.Clone();
                broken[at] = bad;
                // When at is the last position this replaces the bad value with 5, which is out of
                // range as well, so the expected answer is still at.
                broken[^1] = vertices + 1; // a later one too: the first is reported
                Assert.Equal(at, MeshSpans.FirstOutOfRange(broken, vertices));
            }
        }
    }
}
