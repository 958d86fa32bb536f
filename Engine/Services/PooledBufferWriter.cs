using System.Buffers;

namespace Engine;

/// <summary>
/// A growing byte buffer on arrays rented from the shared pool, for a file written whole: a save of a large
/// preferences file reuses the same few arrays instead of allocating (and copying out of) a stream each
/// time. <see cref="Dispose"/> gives the array back; what was written is gone then.
/// </summary>
internal sealed class PooledBufferWriter : IBufferWriter<byte>, IDisposable
{
    private byte[] array;
    private int written;

    public PooledBufferWriter(int capacity = 4096) => array = ArrayPool<byte>.Shared.Rent(Math.Max(256, capacity));

    public ReadOnlySpan<byte> WrittenSpan => array.AsSpan(0, written);

    public int WrittenCount => written;

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, array.Length - written);
        written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return array.AsMemory(written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return array.AsSpan(written);
    }

    private void Ensure(int sizeHint)
    {
        var needed = written + Math.Max(1, sizeHint);
        if (needed <= array.Length)
        {
            return;
        }

        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, 2 * array.Length));
        array.AsSpan(0, written).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(array);
        array = larger;
    }

    public void Dispose()
    {
        if (array.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(array);
            array = [];
            written = 0;
        }
    }
}
