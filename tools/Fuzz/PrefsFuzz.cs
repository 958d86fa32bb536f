using System.Text;
using System.Text.Json;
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
        for (var i = 0; i < cases; i++)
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

        var originalOnDisk = Directory.EnumerateFiles(folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        if (originalOnDisk)
        {
            return;
        }

        if (warned)
        {
            report.Fail("texts lost", $"case {index}: the file was read only in part and is gone");
            return;
        }
        // The original is gone: then every value in it, as a plain JSON reader sees them (repeated keys
        // included), must have come through the save.
        var again = new Prefs(folder);
        foreach (var (key, text, number) in Entries(bytes))
        {
            var kept = text is not null ? again.GetString(key, "\0none") == text : again.GetInt(key, number ^ 1) == number;
            if (!kept)
            {
                report.Fail("texts lost", $"case {index}: the value of \"{key}\" did not survive the save");
                return;
            }
        }
        foreach (var (key, (text, number)) in read)
        {
            if (again.GetString(key, "\0none") != text || again.GetInt(key, int.MinValue) != number)
            {
                report.Fail("texts lost", $"case {index}: \"{key}\" changed in a save");
                return;
            }
        }
    }

    /// <summary>Every well-typed entry of a preferences file as a plain JSON reader sees it, repeated keys included.</summary>
    private static List<(string Key, string? Text, int Number)> Entries(byte[] bytes)
    {
        var entries = new List<(string, string?, int)>();
        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            data = data[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = Math.Max(64, data.Length) });
        }
        catch (JsonException)
        {
            return entries;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return entries;
            }

            foreach (var section in document.RootElement.EnumerateObject())
            {
                try
                {
                    if (section.NameEquals("strings") && section.Value.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.String)
                            {
                                entries.Add((p.Name, p.Value.GetString(), 0));
                            }
                        }
                    }
                    else if (section.NameEquals("ints") && section.Value.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
                            {
                                entries.Add((p.Name, null, n));
                            }
                        }
                    }
                    else if (section.NameEquals("utf16") && section.Value.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var pair in section.Value.EnumerateArray())
                        {
                            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                            {
                                continue;
                            }

                            var parts = pair.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String && e.TryGetBytesFromBase64(out var b) && b.Length % 2 == 0
                                ? new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(b)) : null).ToArray();
                            if (parts[0] is not null && parts[1] is not null)
                            {
                                entries.Add((parts[0]!, parts[1], 0));
                            }
                        }
                    }
                }
                catch (InvalidOperationException)
                {
                    // A text that is not valid Unicode is no value a reader could have kept.
                }
            }
        }
        return entries;
    }
}
