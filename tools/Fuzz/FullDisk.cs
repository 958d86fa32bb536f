/*
 * Tests the game against a data folder with no space left and returns what happened as one
 * Outcome. Run writes a known save, makes the folder full, plays a headless GameSession on it,
 * frees the space and plays the same session again, then reads the save back from disk. The fault
 * comes from a small tmpfs stuffed by Fill when TryMount succeeds, otherwise from FullFileSystem
 * and a replaced log opener that share one flag. Only the tmpfs path goes on to RealWindow, which
 * needs a real full folder because another process cannot see the injected faults.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Tools.Fuzz;

/// <summary>
/// A full disk under the data folder at start: a real tmpfs filled to the last byte when the tool may
/// mount one (root), else the same faults injected into the preferences store and the log file. The game
/// must reach the menu, open the slot and apply edits without a crash, leave the old save intact while
/// the disk is full, and save again once space is freed. With a display, the real game is also started
/// on the full folder and closed by SIGTERM.
/// </summary>
public static class FullDisk
{
    /// <summary>
    /// Crashes adds one for a content damage line at the first start to the exceptions the session
    /// kept. Window is null when no real game was run: no tmpfs, no built game or no display.
    /// </summary>
    public sealed record Outcome(string Disk, bool Menu, int EditsWhileFull, bool SaveIntact, int Crashes, bool SavedAfterFreeing, string? Window);

    public static Outcome Run(string contentRoot)
    {
        var seed = SlotFuzz.Seeds(contentRoot)[0];
        var folder = Directory.CreateTempSubdirectory("quorel-fuzz-full-").FullName;
        // Mounting comes before anything is written, since a mount over the folder would hide
        // files already in it.
        var mounted = TryMount(folder);
        try
        {
            var store = new Prefs(folder);
            store.SetString(ProgressPreference, seed);
            store.Save();
            // These bytes are the baseline for the intact check, so they are read before the disk
            // fills and before the game can touch the save.
            var saved = File.ReadAllBytes(store.FilePath);
            File.WriteAllText(Path.Combine(folder, Quorel.Game.GameHostSettings.LogFileName), "the last run's log\n");
            var full = new FullFileSystem();
            if (mounted)
            {
                Fill(folder);
            }
            else
            {
                full.Full = true;
            }

            // The log and preferences settings changed from here on are static and shared by the
            // whole process; the log's are put back in the finally block.
            Log.SetFile(Path.Combine(folder, Quorel.Game.GameHostSettings.LogFileName));
            var openStream = Log.OpenStream;
            var toStandardError = Log.ToStandardError;
            Log.ToStandardError = false;
            if (!mounted)
            {
                // The flag is read at each open, not once, so clearing it later lets the log open
                // again without replacing this delegate.
                Log.OpenStream = (path, append) => full.Full ? throw new IOException("No space left on device") : openStream(path, append);
            }

            int crashes, editsWhileFull;
            bool menu, intact, savedAfter;
            try
            {
                Prefs.Default = new Prefs(folder, mounted ? null : full);
                using var log = Log.Capture(passThrough: true);
                using (var session = new GameSession(contentRoot))
                {
                    session.Play();
                    crashes = session.Exceptions.Count + (session.ContentDamage is null ? 0 : 1);
                    menu = session.SlotOpened;
                    // Read before the second Play, because the session's counter keeps running and
                    // would mix in edits made after space returned.
                    editsWhileFull = session.EditsApplied;
                    // Autosaves are written in the background: judge the disk once they have been tried.
                    Prefs.Default.WaitForBackgroundSaves();
                    intact = File.ReadAllBytes(Path.Combine(folder, Prefs.FileName)).AsSpan().SequenceEqual(saved);

                    // Space comes back: the next edit is saved.
                    if (mounted)
                    {
                        File.Delete(Path.Combine(folder, "filler"));
                    }

                    full.Full = false;
                    session.Play();
                    Prefs.Default.WaitForBackgroundSaves();
                    crashes += session.Exceptions.Count;
                }
                // A new Prefs on the folder reads what reached the disk, not what the running game
                // still holds in memory.
                var after = new Prefs(folder).GetString(ProgressPreference);
                // Two conditions: the stored text must have changed from the seed, and at least
                // one cell must hold something other than -1, so a rewritten but empty plan does
                // not count as saved.
                savedAfter = after != seed && RecordJson.FromJson<SavedProgress>(after)!.cells!.Any(c => c != -1);
            }
            finally
            {
                Log.SetFile(null);
                Log.OpenStream = openStream;
                Log.ToStandardError = toStandardError;
            }

            string? window = null;
            if (mounted)
            {
                // The filler was deleted above, so the disk is filled again. The baseline passed
                // on is the current save, which may already contain the edit from the second Play.
                Fill(folder);
                window = RealWindow(folder, File.ReadAllBytes(Path.Combine(folder, Prefs.FileName)));
            }
            return new Outcome(mounted ? "tmpfs filled to the last byte" : "injected ENOSPC (not root: no tmpfs)", menu, editsWhileFull, intact, crashes, savedAfter, window);
        }
        finally
        {
            if (mounted)
            {
                // The folder cannot be removed while it is still a mount point, so unmounting
                // comes first.
                Unmount(folder);
            }

            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Every write fails as on a full disk while <see cref="Full"/>; reads and renames work.</summary>
    private sealed class FullFileSystem : IPrefsFileSystem
    {
        private readonly PhysicalPrefsFileSystem real = PhysicalPrefsFileSystem.Instance;
        public bool Full;
        public bool FileExists(string path) => real.FileExists(path);
        public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);
        public void CreateDirectory(string path) => real.CreateDirectory(path);
        public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
        {
            if (Full)
            {
                // Leaves a truncated file before failing, as a disk that runs out midway can: 3000
                // bytes of data leave 1000 behind.
                File.WriteAllBytes(path, data[..(data.Length / 3)].ToArray());
                throw new IOException("No space left on device");
            }
            real.WriteNewFileDurably(path, data);
        }
        public void Replace(string source, string destination) => real.Replace(source, destination);
        public void Move(string source, string destination) => real.Move(source, destination);
        public void Delete(string path) => real.Delete(path);
        public IEnumerable<string> Files(string folder, string pattern) => real.Files(folder, pattern);
        public void FlushDirectory(string folder) => real.FlushDirectory(folder);
    }

    private static bool TryMount(string folder)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }

        return Exec("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder) == 0;
    }

    private static void Unmount(string folder) => Exec("umount", folder);

    /// <summary>Fills the disk to its last byte.</summary>
    private static void Fill(string folder)
    {
        // Unbuffered, so every write meets the full disk itself and closing has nothing left to flush.
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        // Whole blocks run until one fails, then single bytes take up whatever room is smaller
        // than a block. The IOException is the only way out of each inner loop.
        foreach (var size in new[] { block.Length, 1 })
        {
            try
            {
                while (true)
                {
                    filler.Write(block, 0, size);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Exec(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The real game on the full folder under a display: menu reached, SIGTERM, exit code, save intact.</summary>
    private static string? RealWindow(string folder, byte[] saved)
    {
        var game = GamePath();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (game is null || string.IsNullOrEmpty(display))
        {
            return null;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        start.Environment[Quorel.Game.GameHostSettings.DataFolder.OverrideVariable] = folder;
        // The output handlers run on other threads while the loop below scans the lines, hence a
        // concurrent queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lines.Enqueue(e.Data); } };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { lines.Enqueue(e.Data); } };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited && !lines.Any(l => l.Contains("stage=main-menu")))
        {
            Thread.Sleep(50);
        }

        var menu = lines.Any(l => l.Contains("stage=main-menu"));
        if (!p.HasExited)
        {
            // Process.Kill would send SIGKILL on Linux and give the game no chance to shut down,
            // so the kill program sends SIGTERM.
            Exec("kill", "-TERM", p.Id.ToString(CultureInfo.InvariantCulture));
        }

        if (!p.WaitForExit(30000))
        {
            p.Kill(entireProcessTree: true);
        }

        // Unlike the overload with a timeout, this one also waits for the redirected output to
        // end, so the scan below sees the last lines.
        p.WaitForExit();
        var unhandled = lines.Any(l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        var intact = File.ReadAllBytes(Path.Combine(folder, Prefs.FileName)).AsSpan().SequenceEqual(saved);
        return $"menu {(menu ? "reached" : "not reached")}, exit code {p.ExitCode} after SIGTERM, unhandled exceptions {(unhandled ? 1 : 0)}, save {(intact ? "intact" : "changed")}";
    }

    private static string? GamePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The nearest parent folder holding the solution decides; if it has no Release build,
            // the result is null and the search goes no higher.
            if (!File.Exists(Path.Combine(dir.FullName, "Quorel.sln")))
            {
                continue;
            }

            var path = Path.Combine(dir.FullName, "Quorel", "bin", "Release", "net10.0", "Quorel.dll");
            return File.Exists(path) ? path : null;
        }
        return null;
    }
}
