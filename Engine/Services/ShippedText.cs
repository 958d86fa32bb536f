using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>Text files shipped beside an assembly (copied next to it by the build), read as UTF-8.</summary>
public static class ShippedText
{
    /// <summary>The folder of the assembly's file (the program's folder for single-file builds).</summary>
    public static string FolderOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var location = assembly.Location;
        var folder = string.IsNullOrEmpty(location) ? null : Path.GetDirectoryName(location);
        return string.IsNullOrEmpty(folder) ? AppContext.BaseDirectory : folder;
    }

    public static string PathOf(Assembly assembly, string fileName) => Path.Combine(FolderOf(assembly), fileName);

    /// <summary>The whole file, or null when it does not exist or cannot be read.</summary>
    public static string? Read(Assembly assembly, string fileName) => TryRead(assembly, fileName, out var text) ? text : null;

    public static bool TryRead(Assembly assembly, string fileName, out string text)
    {
        text = "";
        using var reader = OpenReader(assembly, fileName);
        if (reader == null)
        {
            return false;
        }

        try
        {
            text = reader.ReadToEnd();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>A UTF-8 reader over the file (a byte order mark is skipped), or null when it is missing.</summary>
    public static StreamReader? OpenReader(Assembly assembly, string fileName)
    {
        var path = PathOf(assembly, fileName);
        try
        {
            return new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException or IOException)
        {
            return null;
        }
    }
}
