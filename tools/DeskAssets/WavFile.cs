/*
 * Builds a whole WAV file in memory: a 44-byte RIFF header written field by field at fixed
 * offsets, then two little-endian bytes per sample.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorel.Tools.DeskAssets;

/// <summary>Mono 16-bit PCM WAV files.</summary>
public static class WavFile
{
    /// <summary>Samples in [-1, 1] (clipped), rounded to 16 bits.</summary>
    public static byte[] Encode(ReadOnlySpan<double> samples, int sampleRate)
    {
        // Three samples give 50 bytes, so the RIFF size below is 42 (all but its first 8 bytes)
        // and the data size is 6.
        var file = new byte[44 + samples.Length * 2];
        var s = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(file.Length - 8));
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);   // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);   // mono
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps both ends inside a short: -1 becomes -32767, and 0.5 gives
            // 16383.5, which rounds away from zero to 16384.
            var v = Math.Clamp(samples[i], -1.0, 1.0) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(v, MidpointRounding.AwayFromZero));
        }
        return file;
    }
}
