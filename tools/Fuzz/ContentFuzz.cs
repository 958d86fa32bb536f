using Engine;

namespace Quorel.Tools.Fuzz;

/// <summary>
/// Damaged content files, one per case, in a copy of the shipped content: the game either starts, opens
/// the desk and plays without an exception, or stops with one line that names a content file. Anything
/// else escaping the start is an abort without a clear message; a start that reaches no desk and says
/// nothing is stuck.
/// </summary>
public static class ContentFuzz
{
    public static FuzzReport Run(int cases, int seed, string contentRoot)
    {
        var report = new FuzzReport("content files");
        var copy = Directory.CreateTempSubdirectory("quorel-fuzz-content-").FullName;
        try
        {
            CopyTree(contentRoot, copy);
            var files = Directory.EnumerateFiles(copy, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
            var mutator = new Mutator(seed);
            var random = new Random(seed);
            for (var i = 0; i < cases; i++)
            {
                var file = files[random.Next(files.Length)];
                var relative = Path.GetRelativePath(copy, file).Replace('\\', '/');
                var original = File.ReadAllText(file);
                File.WriteAllText(file, mutator.Text(original));
                try
                {
                    Watchdog.Case(report, $"case {i} ({relative})", "unclear aborts", () => Case(report, copy, relative, i));
                }
                finally
                {
                    File.WriteAllText(file, original);
                }
            }
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
        return report;
    }

    /// <summary>Cases the game refused with its one line, and cases that played on, in the last run.</summary>
    public static int Refused { get; private set; }
    public static int Played { get; private set; }

    private static void Case(FuzzReport report, string content, string damaged, int index)
    {
        Watchdog.InFolder("quorel-fuzz-content-prefs-", folder =>
        {
            Prefs.Default = new Prefs(folder);
            using var log = Log.Capture();
            using var session = new GameSession(content);
            session.Play();
            if (session.ContentDamage is { } line)
            {
                Refused++;
                var clear = line.StartsWith("Quorel cannot start: ", StringComparison.Ordinal) && line.Contains(".json", StringComparison.Ordinal)
                             && !line.Contains('\n');
                if (!clear)
                {
                    report.Fail("unclear aborts", $"case {index} ({damaged}): {line}");
                }

                return;
            }
            Played++;
            // A game that neither stops with its line nor reaches the desk leaves the player at a blank or dead window.
            if (!session.SlotOpened)
            {
                report.Fail("stuck at start", $"case {index} ({damaged}): the desk never opened and nothing was said");
            }

            foreach (var e in session.Exceptions)
            {
                report.Fail("errors in play", $"case {index} ({damaged}): {e.GetType().Name}: {e.Message}");
            }
        });
    }

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
