/*
 * Holds pictures in memory and converts them to and from PNG bytes. Encode filters each row
 * against the one above, compresses the rows into a single IDAT chunk and frames everything
 * through Chunk. Decode walks the chunks, joins the IDAT data, inflates it and undoes each row's
 * filter. Both directions start from an all-zero previous row and must keep it in step with the
 * rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quorel.Tools.DeskAssets;

/// <summary>A picture as 8-bit channels, row 0 at the top: 1 channel (grey) or 4 (RGBA).</summary>
public sealed class Picture(int width, int height, int channels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Channels { get; } = channels is 1 or 4 ? channels : throw new ArgumentOutOfRangeException(nameof(channels));
    /// <summary>
    /// Rows follow each other without padding, channels interleaved: channel k of (x, y) is at (y *
    /// Width + x) * Channels + k.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * channels];

    public bool SameAs(Picture other) =>
        Width == other.Width && Height == other.Height && Channels == other.Channels && Pixels.AsSpan().SequenceEqual(other.Pixels);
}

/// <summary>Writes and reads the PNG files of the desk assets (8-bit grey or RGBA, no interlacing).</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Picture picture)
    {
        var stride = picture.Width * picture.Channels;
        var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, because closing it writes the last
        // block and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var previous = new byte[stride];
            var filtered = new byte[stride];
            for (var y = 0; y < picture.Height; y++)
            {
                var row = picture.Pixels.AsSpan(y * stride, stride);
                // The "up" filter: the noise of the paper and the flat areas of the title both shrink with it.
                for (var i = 0; i < stride; i++)
                {
                    // The difference wraps modulo 256: 3 under 250 is stored as 9, and Decode gets
                    // 250 + 9 = 259, which the byte cast turns back into 3.
                    filtered[i] = (byte)(row[i] - previous[i]);
                }

                // Each row is led by its filter type; 2 means "up".
                z.WriteByte(2);
                z.Write(filtered);
                row.CopyTo(previous);
            }
        }

        var file = new MemoryStream();
        file.Write(Signature);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)picture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)picture.Height);
        header[8] = 8;
        header[9] = picture.Channels == 1 ? (byte)0 : (byte)6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        file.Write(word);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Bitwise CRC-32, lowest bit first: the register starts as all ones and is inverted at the
        // end, as PNG requires.
        var crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>Reads an 8-bit grey or RGBA PNG (any row filter).</summary>
    public static Picture Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int pos = 8, width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || data[9] is not (0 or 6))
                {
                    throw new InvalidDataException("only 8-bit grey or RGBA PNG without interlacing");
                }

                channels = data[9] == 0 ? 1 : 4;
            }
            else if (type == "IDAT")
            {
                // A PNG may split one zlib stream over several IDAT chunks, so they are joined in
                // file order before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Twelve bytes surround the data: length, type and checksum, four each. A 13-byte IHDR
            // at 8 puts the next chunk at 33.
            pos += 12 + length;
        }
        // Channels stays 0 until an IHDR has been accepted.
        if (channels == 0)
        {
            throw new InvalidDataException("PNG without a header");
        }

        var picture = new Picture(width, height, channels);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        var row = new byte[stride];
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = z.ReadByte();
            z.ReadExactly(row);
            for (var i = 0; i < stride; i++)
            {
                // Filters work on bytes of the same channel, so left is one whole pixel back and
                // already restored; the first pixel has zeros there.
                var left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                var upLeft = i >= channels ? previous[i - channels] : 0;
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                });
            }
            // Copied out before the swap, which makes this row the next one's previous and hands
            // the older buffer over for overwriting.
            row.CopyTo(picture.Pixels, y * stride);
            (row, previous) = (previous, row);
        }
        return picture;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to left, then up; the decoder
        // must keep that order. For 10, 20, 12 the estimate is 18, the distances are 8, 2 and 6,
        // and the result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
