using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library (its ".symtab", which also
/// lists the functions the library does not export), so a function that a library links in privately can
/// be found by name beside one it exports.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB
    private const int FunctionType = 2;        // STT_FUNC

    /// <summary>The file offsets (st_value) of the named functions; a name missing from the table is left out.</summary>
    public static Dictionary<string, ulong> FindFunctions(string libraryPath, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(libraryPath);
        ReadOnlySpan<byte> elf = data;
        // The ELF magic, 64-bit, little-endian.
        if (elf.Length < 64 || !elf[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        var sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = Slice(elf, sectionTable + (ulong)(i * sectionSize), 64);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }

            var symbols = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var linked = Slice(elf, sectionTable + (ulong)(link * sectionSize), 64);
            if (linked.IsEmpty || entrySize < 24)
            {
                continue;
            }

            var strings = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
            for (ulong at = 0; at + entrySize <= (ulong)symbols.Length; at += entrySize)
            {
                var symbol = symbols[(int)at..];
                if ((symbol[4] & 0xF) != FunctionType)
                {
                    continue;
                }

                var name = NameAt(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name is not null && names.Contains(name))
                {
                    found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong offset, ulong length) =>
        offset <= (ulong)data.Length && length <= (ulong)data.Length - offset ? data.Slice((int)offset, (int)length) : default;

    private static string? NameAt(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length)
        {
            return null;
        }

        var rest = strings[(int)offset..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
