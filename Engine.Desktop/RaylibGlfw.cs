using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GLFW's functions inside raylib's library. GLFW is linked in without being exported, so a function is
/// found in the library's symbol table (<see cref="ElfSymbols"/>) and placed by the exported
/// <c>PollInputEvents</c>, which must land where the mapped file says. Where that fails (another build of the
/// library, another system) nothing is found and callers keep raylib's own behaviour.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private const string AnchorName = "PollInputEvents";

    private static readonly Dictionary<string, nint> Found = new(StringComparer.Ordinal);

    /// <summary>The address of the named GLFW function, or 0 when it cannot be found.</summary>
    public static nint Find(string name)
    {
        lock (Found)
        {
            if (Found.TryGetValue(name, out var known))
            {
                return known;
            }

            var address = Locate(name);
            Found[name] = address;
            return address;
        }
    }

    /// <summary>
    /// Starts GLFW before raylib does. raylib 5.5 goes on into OpenGL after GLFW failed to start (a display
    /// that refuses the connection) and dies on a null function; started here, the failure is an answer.
    /// True when GLFW runs (raylib's own start then finds it running) or cannot be reached from here.
    /// </summary>
    public static bool TryStart()
    {
        var init = Find("glfwInit");
        return init == 0 || ((delegate* unmanaged[Cdecl]<int>)init)() != 0;
    }

    private static nint Locate(string name)
    {
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            {
                return 0;
            }

            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, AnchorName, out var anchor)
                || MappedFile(anchor) is not { } mapping)
            {
                return 0;
            }

            var offsets = ElfSymbols.FindFunctions(mapping.Path, [name, AnchorName]);
            if (!offsets.TryGetValue(name, out var offset) || !offsets.TryGetValue(AnchorName, out var anchorOffset))
            {
                return 0;
            }
            // The table must describe the very file that is mapped: its anchor lands where the library starts.
            return (ulong)anchor - anchorOffset == mapping.Start ? (nint)(mapping.Start + offset) : 0;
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
