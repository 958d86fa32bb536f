using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// The per-vertex and per-index loops of copying a mesh into the draw list and checking it, several
/// elements at a time. A feathered sheet holds thousands of vertices and three indices per vertex, and
/// every frame copies them all; each result equals that of the one-element loop it replaces.
/// </summary>
internal static class MeshSpans
{
    /// <summary>
    /// Writes each position transformed by <paramref name="matrix"/> (exactly as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>)
    /// and returns the bounds of what it wrote.
    /// </summary>
    public static void Transform(ReadOnlySpan<Vector2> source, Span<Vector2> destination, in Matrix3x2 matrix, out Vector2 min, out Vector2 max)
    {
        var count = source.Length;
        if (destination.Length < count)
        {
            throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        }

        // Each output is x · (M11 | M12) plus y · (M21 | M22) plus (M31 | M32), the products taken in the
        // order Vector2.Transform takes them, so the bits agree with it whether or not it fuses them.
        ref var from = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetReference(source));
        ref var to = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetReference(destination));
        var lowest = new Vector2(float.PositiveInfinity);
        var highest = new Vector2(float.NegativeInfinity);
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var mx = Vector128.Create(matrix.M11, matrix.M12, matrix.M11, matrix.M12);
            var my = Vector128.Create(matrix.M21, matrix.M22, matrix.M21, matrix.M22);
            var mz = Vector128.Create(matrix.M31, matrix.M32, matrix.M31, matrix.M32);
            var xs = Vector128.Create(0, 0, 2, 2);
            var ys = Vector128.Create(1, 1, 3, 3);
            var low = Vector128.Create(float.PositiveInfinity);
            var high = Vector128.Create(float.NegativeInfinity);
            var low2 = low;
            var high2 = high;
            // Four vertices a step in two independent halves, so neither waits on the other's bounds.
            for (; i <= count - 4; i += 4)
            {
                var v = Vector128.LoadUnsafe(ref from, (nuint)(2 * i));
                var w = Vector128.LoadUnsafe(ref from, (nuint)(2 * i + 4));
                var p = Vector128.MultiplyAddEstimate(Vector128.Shuffle(v, ys), my, Vector128.Shuffle(v, xs) * mx) + mz;
                var q = Vector128.MultiplyAddEstimate(Vector128.Shuffle(w, ys), my, Vector128.Shuffle(w, xs) * mx) + mz;
                p.StoreUnsafe(ref to, (nuint)(2 * i));
                q.StoreUnsafe(ref to, (nuint)(2 * i + 4));
                low = Vector128.Min(low, p);
                high = Vector128.Max(high, p);
                low2 = Vector128.Min(low2, q);
                high2 = Vector128.Max(high2, q);
            }

            low = Vector128.Min(low, low2);
            high = Vector128.Max(high, high2);
            lowest = Vector2.Min(new Vector2(low[0], low[1]), new Vector2(low[2], low[3]));
            highest = Vector2.Max(new Vector2(high[0], high[1]), new Vector2(high[2], high[3]));
        }

        for (; i < count; i++)
        {
            var p = Vector2.Transform(source[i], matrix);
            destination[i] = p;
            lowest = Vector2.Min(lowest, p);
            highest = Vector2.Max(highest, p);
        }

        min = lowest;
        max = highest;
    }

    /// <summary>Writes each index plus <paramref name="offset"/>.</summary>
    public static void Offset(ReadOnlySpan<int> source, Span<int> destination, int offset)
    {
        var count = source.Length;
        if (destination.Length < count)
        {
            throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        }

        var i = 0;
        if (Vector.IsHardwareAccelerated && count >= Vector<int>.Count)
        {
            ref var from = ref MemoryMarshal.GetReference(source);
            ref var to = ref MemoryMarshal.GetReference(destination);
            var add = new Vector<int>(offset);
            for (; i <= count - Vector<int>.Count; i += Vector<int>.Count)
            {
                (Vector.LoadUnsafe(ref from, (nuint)i) + add).StoreUnsafe(ref to, (nuint)i);
            }
        }

        for (; i < count; i++)
        {
            destination[i] = source[i] + offset;
        }
    }

    /// <summary>The first index outside [0, <paramref name="vertexCount"/>), or -1 when every index names a vertex.</summary>
    public static int FirstOutOfRange(ReadOnlySpan<int> indices, int vertexCount)
    {
        var count = indices.Length;
        var i = 0;
        if (Vector.IsHardwareAccelerated && count >= Vector<uint>.Count)
        {
            // Taken as unsigned, a negative index is larger than any vertex count: one maximum covers both ends.
            var values = MemoryMarshal.Cast<int, uint>(indices);
            ref var from = ref MemoryMarshal.GetReference(values);
            var highest = Vector<uint>.Zero;
            for (; i <= count - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                highest = Vector.Max(highest, Vector.LoadUnsafe(ref from, (nuint)i));
            }

            var top = 0u;
            for (var k = 0; k < Vector<uint>.Count; k++)
            {
                top = Math.Max(top, highest[k]);
            }

            if (top >= (uint)vertexCount)
            {
                // Rare: find which one, from the start.
                i = 0;
            }
        }

        for (; i < count; i++)
        {
            if ((uint)indices[i] >= (uint)vertexCount)
            {
                return i;
            }
        }

        return -1;
    }
}
