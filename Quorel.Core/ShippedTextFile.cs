using System.Text;

namespace Quorel.Core;

/// <summary>
/// Reads the small text files that travel beside the plan-model assembly. A missing or unreadable file
/// is reported once as a warning and answered with null; it never makes the caller unusable.
/// </summary>
internal static class ShippedTextFile
{
    /// <summary>The full path of a file shipped beside this assembly.</summary>
    public static string PathOf(string fileName)
    {
        var directory = Path.GetDirectoryName(typeof(ShippedTextFile).Assembly.Location);
        if (string.IsNullOrEmpty(directory))
        {
            directory = AppContext.BaseDirectory;
        }

        return Path.Combine(directory, fileName);
    }

    /// <summary>All lines of a UTF-8 file, or null (with a warning tagged by owner) when it cannot be read.</summary>
    public static List<string>? ReadLines(string path, string owner)
    {
        if (!File.Exists(path))
        {
            PlanLog.Warning($"{owner} missing shipped file path={path}");
            return null;
        }

        try
        {
            var lines = new List<string>();
            using var reader = new StreamReader(path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }

            return lines;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            PlanLog.Warning($"{owner} could not read shipped file path={path} error={exception.Message}");
            return null;
        }
    }
}
