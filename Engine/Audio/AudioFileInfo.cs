/*
 * Finds how long a sound lasts by dividing an amount by a rate, both taken from header fields.
 * TryReadLength picks the parser by the first four bytes, not the file extension, and hands it the
 * stream rewound to the start. WAV divides data bytes by bytes per second; Ogg and FLAC divide a
 * sample count by the sample rate. A parser that lacks a usable field returns false.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>Reads the play length of a sound file from its headers, without decoding it.</summary>
public static class AudioFileInfo
{
    public static bool TryReadLength(string path, out double seconds)
    {
        seconds = 0;
        try
        {
            using var stream = File.OpenRead(path);
            Span<byte> magic = stackalloc byte[4];
            if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4)
            {
                return false;
            }

            // The parsers count their offsets from the start of the file, magic included.
            stream.Position = 0;
            return Encoding.ASCII.GetString(magic) switch
            {
                "RIFF" => TryWav(stream, out seconds),
                "OggS" => TryOgg(stream, out seconds),
                "fLaC" => TryFlac(stream, out seconds),
                _ => false,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A missing, locked or unreadable file ends up as an unknown length instead of an
            // exception for the caller.
            return false;
        }
    }

    private static bool TryWav(Stream s, out double seconds)
    {
        seconds = 0;
        var header = new byte[12];
        if (s.ReadAtLeast(header, 12, false) < 12 || Encoding.ASCII.GetString(header, 8, 4) != "WAVE")
        {
            return false;
        }

        uint byteRate = 0;
        var chunk = new byte[8];
        while (s.ReadAtLeast(chunk, 8, false) == 8)
        {
            var id = Encoding.ASCII.GetString(chunk, 0, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (id == "fmt ")
            {
                // Reads 64 bytes at most, whatever size the chunk claims; below 16 the basic
                // format fields would be incomplete.
                var fmt = new byte[Math.Min(size, 64)];
                if (fmt.Length < 16 || s.ReadAtLeast(fmt, fmt.Length, false) < fmt.Length)
                {
                    return false;
                }

                // Bytes per second follow the format tag (2 bytes), channel count (2) and sample
                // rate (4), hence offset 8.
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(8));
                s.Seek(size - fmt.Length + (size & 1), SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // The rate must be known by now, so a data chunk ahead of the format chunk gives
                // no length.
                if (byteRate == 0)
                {
                    return false;
                }

                var available = s.Length - s.Position;
                // The declared size can exceed what the file holds, so the bytes left cap it:
                // 352800 bytes at 176400 per second give 2 s.
                seconds = Math.Min(size, available) / (double)byteRate;
                return true;
            }
            else
            {
                // RIFF pads chunks to an even length, so a 5-byte chunk is skipped as 6.
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return false;
    }

    private static bool TryOgg(Stream s, out double seconds)
    {
        seconds = 0;
        // The first page carries the codec's identification header.
        var first = new byte[Math.Min(s.Length, 4096)];
        var read = s.ReadAtLeast(first, first.Length, false);
        if (read < 28)
        {
            return false;
        }

        // Byte 26 counts the entries of the segment table, one byte each, that sits between the
        // 27-byte page header and the body.
        int segments = first[26];
        var body = 27 + segments;
        if (body + 19 > read)
        {
            return false;
        }

        double rate;
        long preSkip = 0;
        if (first[body] == 1 && Encoding.ASCII.GetString(first, body + 1, 6) == "vorbis")
        {
            rate = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(body + 12));
        }
        else if (Encoding.ASCII.GetString(first, body, 8) == "OpusHead")
        {
            rate = 48000; // Opus granules count 48 kHz samples whatever the input rate
            // Samples the decoder discards at the start, yet granules count them: granule 96312
            // with a pre-skip of 312 is 96000 samples, or 2 s.
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(first.AsSpan(body + 10));
        }
        else
        {
            return false;
        }

        if (rate <= 0)
        {
            return false;
        }

        // The last page's granule position is the number of samples.
        var tail = Math.Min(s.Length, 65536);
        // An Ogg page is shorter than 64 KiB, so this tail is enough to hold the whole last page.
        s.Seek(-tail, SeekOrigin.End);
        var end = new byte[tail];
        var got = s.ReadAtLeast(end, (int)tail, false);
        // Searches backwards to meet the last page first, starting where a 27-byte page header
        // still fits.
        for (var i = got - 27; i >= 0; i--)
        {
            if (end[i] != 'O' || end[i + 1] != 'g' || end[i + 2] != 'g' || end[i + 3] != 'S')
            {
                continue;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(end.AsSpan(i + 6));
            // A granule of -1 means no packet ends on that page, so an earlier page is tried.
            if (granule < 0)
            {
                continue;
            }

            seconds = Math.Max(0, granule - preSkip) / rate;
            return true;
        }
        return false;
    }

    private static bool TryFlac(Stream s, out double seconds)
    {
        seconds = 0;
        var head = new byte[4 + 4 + 34];
        if (s.ReadAtLeast(head, head.Length, false) < head.Length)
        {
            return false;
        }

        // The low seven bits are the block type, 0 for STREAMINFO; the top bit only flags the last
        // metadata block.
        if ((head[4] & 0x7F) != 0)
        {
            return false; // the first block must be STREAMINFO
        }

        var info = head.AsSpan(8);
        // The rate is 20 bits wide: bytes 0A C4 4x give 0xAC44, or 44100.
        var rate = (info[10] << 12) | (info[11] << 4) | (info[12] >> 4);
        // A 36-bit count: the low four bits of byte 13 lie above the next four bytes.
        var total = ((long)(info[13] & 0x0F) << 32) | BinaryPrimitives.ReadUInt32BigEndian(info.Slice(14, 4));
        // FLAC writes a total of 0 when the sample count is unknown.
        if (rate <= 0 || total <= 0)
        {
            return false;
        }

        seconds = total / (double)rate;
        return true;
    }
}
