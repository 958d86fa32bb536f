using System.Diagnostics;
using System.Globalization;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Tools.SaveKill;

/// <summary>What the kills left behind.</summary>
public sealed record SaveKillResult(int Kills, int Saves, int Torn, int WentBack, string? FirstProblem)
{
    public override string ToString() =>
        $"{Kills} kill -9 during {Saves} autosaves: torn or unreadable slots {Torn}, slots older than a previous kill's {WentBack}"
        + (FirstProblem is null ? "" : $"; first problem: {FirstProblem}");
}

/// <summary>
/// A child process autosaves a late-game slot as the game does (the slot's text handed to the store, the
/// store's background writer flushing it) as fast as it can, and is killed with SIGKILL after a random
/// number of saves; then the slot on the disk is read as the next start would. Every text names its save
/// number in the player name and repeats it in every cell, so a torn or mixed text shows, and a slot older
/// than what an earlier kill left shows as going back.
/// </summary>
public static class SaveKillHarness
{
    public static SaveKillResult Run(int kills, Action<string>? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("quorel-savekill-").FullName;
        var random = new Random(20261227);
        int saves = 0, torn = 0, wentBack = 0;
        string? first = null;
        var previous = 0;
        try
        {
            for (var kill = 0; kill < kills; kill++)
            {
                var lastHanded = RunChildUntil(folder, random.Next(2, 40));
                saves += Math.Max(0, lastHanded - previous);
                var (number, problem) = ReadSlot(folder);
                if (problem is not null)
                {
                    torn++;
                    first ??= problem;
                }
                else if (number < previous || number > lastHanded + 1)
                {
                    wentBack++;
                    first ??= $"kill {kill}: the slot holds save {number}, after {previous} and with {lastHanded} handed over";
                }

                previous = Math.Max(previous, number);
                if (progress is not null && (kill + 1) % 50 == 0)
                {
                    progress($"{kill + 1} kills, {saves} saves");
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }

        return new SaveKillResult(kills, saves, torn, wentBack, first);
    }

    // Starts a child on the folder, kills it once it has handed over `count` more saves; answers the last one it reported.
    private static int RunChildUntil(string folder, int count)
    {
        var self = typeof(SaveKillHarness).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(self);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the saving child did not start");
        int first = -1, last = 0;
        try
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                last = int.Parse(line, CultureInfo.InvariantCulture);
                if (first < 0)
                {
                    first = last;
                }

                if (last - first + 1 >= count)
                {
                    break;
                }
            }
        }
        finally
        {
            child.Kill(); // SIGKILL: no exit handler, no drain, the writer stops wherever it is
            child.WaitForExit();
        }

        // What it reported before it died, read or not (a line cut by the kill is no report).
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(line, out var number))
            {
                last = Math.Max(last, number);
            }
        }

        return last;
    }

    /// <summary>The save number of the slot a restart would read, or what is wrong with it.</summary>
    public static (int Number, string? Problem) ReadSlot(string folder)
    {
        var prefs = new Prefs(folder);
        if (prefs.SetAsidePath is not null)
        {
            return (0, "the preferences file was unreadable and set aside");
        }

        if (!prefs.HasKey(ProgressPreference))
        {
            return (0, null); // killed before the first save landed
        }

        try
        {
            var record = RecordJson.FromJson<SavedProgress>(prefs.GetString(ProgressPreference))
                         ?? throw new InvalidDataException("no record");
            var number = int.Parse(record.playerName ?? "", CultureInfo.InvariantCulture);
            if (record.cells is null || record.cells.Any(c => c != number % 7))
            {
                return (number, $"save {number} holds cells of another save");
            }

            if (record.perfectLayouts is not { Count: Archive } || record.perfectLayouts.Any(l => l.slot != number % 5 + 1))
            {
                return (number, $"save {number} holds an archive of another save");
            }

            return (number, null);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return (0, "the slot's text does not read: " + e.Message);
        }
    }

    private const int Archive = 20;

    /// <summary>The child's side: autosaves a growing save number until it is killed.</summary>
    public static void SaveUntilKilled(string folder)
    {
        var store = new Prefs(folder);
        var (number, _) = ReadSlot(folder);
        var output = Console.Out;
        while (true)
        {
            number++;
            store.SetString(ProgressPreference, RecordJson.ToJson(Slot(number)));
            store.SaveInBackground();
            output.WriteLine(number);
            output.Flush();
        }
    }

    // A villa-sized slot whose every part carries the save number.
    private static SavedProgress Slot(int number)
    {
        var cells = Enumerable.Repeat(number % 7, 12 * 9).ToArray();
        return new SavedProgress
        {
            currentLevelId = "15villa",
            cells = cells,
            openings = [],
            furniture = [],
            officeVersion = 2,
            assignmentAccepted = true,
            playerName = number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            perfectLayouts = Enumerable.Range(0, Archive).Select(i => new SavedLayout
            {
                levelId = "p" + i, slot = number % 5 + 1, stars = 3, scored = true, cells = cells,
                openings = [new OpeningData { edge = new EdgePosition(i, 0, true), kind = OpeningKind.Door }],
                furniture = [new FurnitureData(FurnitureKind.Toilet, i, 1, 1)],
            }).ToList(),
        };
    }
}
