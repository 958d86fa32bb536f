/*
 * Carries out the damage tests picked by the first argument one after another, prints the figures
 * of each, and folds their verdicts into one exit code. The three counted runs take the same seed;
 * the full-disk run takes only the content folder, which is looked for beside the built program.
 */
using System.Globalization;
namespace Quorel.Tools.Fuzz;

/// <summary>
/// dotnet run --project tools/Fuzz -c Release -- [prefs N | slots N | content N | fulldisk | all] [--seed S]
/// Prints the figures of each run and the first failures; exits 1 when any run found one.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        // With `all --seed 7` the second argument is no number, so the count stays 0 and each run
        // uses its own default, such as 5000 for prefs.
        var count = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 0;
        // A missing switch, or one with nothing after it, gives seed 1; a value that is no integer
        // throws here, before any run starts.
        var seed = Array.IndexOf(args, "--seed") is >= 0 and var i && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 1;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var clean = true;
        if (what is "prefs" or "all")
        {
            // `&=` does not short-circuit, so a failed run never skips a later one. Seed 1 is the
            // fuller slot text, with drafts and an archive.
            clean &= Print(PrefsFuzz.Run(count > 0 ? count : 5000, seed, SlotFuzz.Seeds(content)[1]), "crashes", "hangs", "texts lost");
        }

        if (what is "slots" or "all")
        {
            clean &= Print(SlotFuzz.Run(count > 0 ? count : 500, seed, content), "crashes", "hangs", "texts lost", "drafts lost");
            // These counters are static and describe the last run, so read them after Run.
            Console.WriteLine($"  refused and kept: {SlotFuzz.Refusals}, opened on the desk: {SlotFuzz.Opened}, edited: {SlotFuzz.Edited}");
        }
        if (what is "content" or "all")
        {
            clean &= Print(ContentFuzz.Run(count > 0 ? count : 300, seed, content), "unclear aborts", "hangs", "stuck at start", "errors in play");
            Console.WriteLine($"  stopped with one line: {ContentFuzz.Refused}, played on: {ContentFuzz.Played}");
        }
        if (what is "fulldisk" or "all")
        {
            var o = FullDisk.Run(content);
            Console.WriteLine($"full disk ({o.Disk}): slot opened {o.Menu}, edits applied while full {o.EditsWhileFull}, crashes {o.Crashes}, old save intact {o.SaveIntact}, saved once space was freed {o.SavedAfterFreeing}");
            if (o.Window is not null)
            {
                Console.WriteLine($"  real window on the full folder: {o.Window}");
            }

            clean &= o.Menu && o.EditsWhileFull > 0 && o.Crashes == 0 && o.SaveIntact && o.SavedAfterFreeing;
        }
        return clean ? 0 : 1;
    }

    private static bool Print(FuzzReport report, params string[] kinds)
    {
        Console.WriteLine(report.Summary(kinds));
        foreach (var line in report.Examples())
        {
            Console.WriteLine(line);
        }

        return report.Clean;
    }
}
