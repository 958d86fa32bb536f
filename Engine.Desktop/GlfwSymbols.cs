using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GLFW functions inside raylib's library: GLFW is linked in without being exported, so a function is
/// found in the library's symbol table (<see cref="ElfSymbols"/>) and checked against an exported raylib
/// function, whose address must land where the table says, so the table describes the very file mapped.
/// Linux x64 only; 0 wherever the lookup fails (another build of the library, another system).
/// </summary>
internal static class GlfwSymbols
{
    private const string AnchorName = "PollInputEvents";

    /// <summary>The address of the named GLFW function in the loaded raylib library; 0 when not found.</summary>
    public static nint Find(string name)
    {
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64
                || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, AnchorName, out var anchor)
                || MappedFile(anchor) is not { } mapping)
            {
                return 0;
            }

            var offsets = ElfSymbols.FindFunctions(mapping.Path, [name, AnchorName]);
            if (!offsets.TryGetValue(name, out var offset) || !offsets.TryGetValue(AnchorName, out var anchorOffset)
                || (ulong)anchor - anchorOffset != mapping.Start)
            {
                return 0;
            }

            return (nint)(mapping.Start + offset);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return 0;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> and where its first mapping starts (from /proc/self/maps).</summary>
    private static (string Path, ulong Start)? MappedFile(nint address)
    {
        string? path = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }

            var range = parts[0].Split('-');
            var start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if ((ulong)address >= start && (ulong)address < end) { path = parts[5].Trim(); break; }
        }
        if (path is null || !path.StartsWith('/'))
        {
            return null;
        }

        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[5].Trim() != path || ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0)
            {
                continue;
            }

            return (path, ulong.Parse(parts[0].Split('-')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }
        return null;
    }
}
