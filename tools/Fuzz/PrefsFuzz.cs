using System.Text;
using Engine;

namespace Quorel.Tools.Fuzz;

/// <summary>
/// Damaged preference files: the store must open (no crash, no hang), and after it saved a change the
/// original file must still be there (set aside or copied aside), unless every entry was read and every
/// one of them survived the save.
/// </summary>
public static class PrefsFuzz
{
    public static FuzzReport Run(int cases, int seed, string slotText)
    {
        var report = new FuzzReport("preference files");
        var original = SeedFile(slotText);
        var mutator = new Mutator(seed);
        for (int i = 0; i < cases; i++)
        {
            var bytes = i == 0 ? original : mutator.Bytes(Encoding.UTF8.GetString(original));
            Watchdog.InFolder("quorel-fuzz-prefs-", folder =>
                Watchdog.Case(report, $"case {i}", "crashes", () => Case(report, folder, bytes, i)));
        }
        return report;
    }

    /// <summary>A preferences file as the game writes it: both slots, the sound switch and a text only UTF-16 can carry.</summary>
    public static byte[] SeedFile(string slotText)
    {
        var folder = Directory.CreateTempSubdirectory("quorel-fuzz-seed-").FullName;
        try
        {
            var prefs = new Prefs(folder);
            prefs.SetString(Game.OriginalStartupDisplay.ProgressPreference, slotText);
            prefs.SetString(Game.OriginalStartupDisplay.NewGamePreference, slotText);
            prefs.SetInt(Game.OriginalStartupDisplay.SoundPreference, 1);
            prefs.SetString("name \uD800", "建筑师 \uDC00");
            prefs.Save();
            return File.ReadAllBytes(prefs.FilePath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Case(FuzzReport report, string folder, byte[] bytes, int index)
    {
        var path = Path.Combine(folder, Prefs.FileName);
        File.WriteAllBytes(path, bytes);
        Prefs prefs;
        Dictionary<string, (string, int)> read;
        bool warned;
        using (var log = Log.Capture())
        {
            prefs = new Prefs(folder);
            read = prefs.Keys.ToDictionary(k => k, k => (prefs.GetString(k, "\0none"), prefs.GetInt(k, int.MinValue)));
            prefs.SetInt("fuzz.touched", 1);
            try
            {
                prefs.Save();
            }
            catch (IOException)
            {
                // Refusing to save over a file that could not be set aside keeps it: that is allowed.
            }
            warned = log.Entries.Any(e => e.Level == LogLevel.Warning);
        }

        bool originalOnDisk = Directory.EnumerateFiles(folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        if (originalOnDisk) return;
        if (warned)
        {
            report.Fail("texts lost", $"case {index}: the file was read only in part and is gone");
            return;
        }
        var again = new Prefs(folder);
        foreach (var (key, (text, number)) in read)
        {
            if (again.GetString(key, "\0none") != text || again.GetInt(key, int.MinValue) != number)
            {
                report.Fail("texts lost", $"case {index}: \"{key}\" changed in a save");
                return;
            }
        }
    }
}
