/*
 * Gets an image's dimensions from the first 24 bytes of a PNG without decoding it: the path
 * overload reads those bytes and passes them to the span overload, which sets both sizes on
 * success and leaves them 0 otherwise.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads a PNG's pixel size from its header (headless runs need sizes, not pixels).</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(ReadOnlySpan<byte> header, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the IHDR chunk: length (4), type "IHDR" (4), width (4), height (4).
        if (header.Length < 24 || !header[..8].SequenceEqual(Signature))
        {
            return false;
        }

        if (header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
        {
            return false;
        }

        // Sizes are big-endian, so bytes 00 00 01 00 give 256. Zero is refused, as is a value
        // above int.MaxValue, which the casts below would turn negative.
        var w = BinaryPrimitives.ReadUInt32BigEndian(header[16..20]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(header[20..24]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            return false;
        }

        width = (int)w;
        height = (int)h;
        return true;
    }

    public static bool TryReadSize(string path, out int width, out int height)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(path);
            // A file shorter than 24 bytes gives a short read instead of an exception, and the
            // length check then returns false.
            var read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return TryReadSize(header[..read], out width, out height);
        }
        catch (IOException)
        {
            width = height = 0;
            return false;
        }
    }
}
