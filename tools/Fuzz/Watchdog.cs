using System.Diagnostics;

namespace Quorel.Tools.Fuzz;

/// <summary>Runs one case with a time limit; a case over it is a hang (it is left to finish on its own).</summary>
public static class Watchdog
{
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    /// <summary>Runs one counted case: a hang and what escapes it (as <paramref name="escapeKind"/>) are its failures.</summary>
    public static void Case(FuzzReport report, string label, string escapeKind, Action body)
    {
        report.Cases++;
        try
        {
            var hang = Run(report, body);
            if (hang is not null)
            {
                report.Fail("hangs", $"{label} over {hang.Value.TotalSeconds:0} s");
            }
        }
        catch (Exception e)
        {
            report.Fail(escapeKind, $"{label}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Gives the body a new temporary folder and removes it afterwards.</summary>
    public static void InFolder(string prefix, Action<string> body)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        try
        {
            body(folder);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Null when the case finished in time (its failure, if any, is rethrown); else how long it was given.</summary>
    public static TimeSpan? Run(FuzzReport report, Action body)
    {
        var watch = Stopwatch.StartNew();
        // One thread of its own with a large stack: deep nesting must fail in the code, not overflow here.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        }, 64 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        if (!thread.Join(HangLimit))
        {
            return watch.Elapsed;
        }

        report.Took(watch.Elapsed);
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }

        return null;
    }
}
