using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The engine's log: every line goes to standard error and to the log file the host names with
/// <see cref="SetFile"/> (none until it does), with the level marked outside the message. Tests capture
/// what their own code logs with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly List<Action<LogEntry>> Listeners = new();
    private static StreamWriter? file;
    private static string? filePath;
    // This run's file was started (the previous run's moved to ….prev); a reopening appends to it.
    private static bool fileStarted;
    // When the file last failed (Environment.TickCount64, 0 for never); it is left alone for RetryDelay after.
    private static long failedAt;
    private static int droppedLines;

    /// <summary>How long a log file that could not be written is left alone before it is tried again.</summary>
    internal static TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Opens the log file's stream (path, append); tests put a failing disk here.</summary>
    internal static Func<string, bool, Stream> OpenStream { get; set; } = OpenFileStream;

    /// <summary>Write lines to standard error (on by default).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, exception.ToString(), exception);
    }

    /// <summary>Starts capturing the lines logged by the current execution flow (and tasks it starts).
    /// While captured, lines are not written to standard error or the file unless <paramref name="passThrough"/>.</summary>
    public static LogCapture Capture(bool passThrough = false)
    {
        var capture = new LogCapture(CurrentCapture.Value, passThrough);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture)
        {
            CurrentCapture.Value = capture.Outer;
        }
    }

    /// <summary>A process-wide listener (for example an on-screen console); called for every line.</summary>
    public static void AddListener(Action<LogEntry> listener) { lock (Gate)
        {
            Listeners.Add(listener);
        }
    }
    public static void RemoveListener(Action<LogEntry> listener) { lock (Gate)
        {
            Listeners.Remove(listener);
        }
    }

    /// <summary>Sends file output to the path (null turns the file off). The previous file of that name is kept
    /// as "….prev".</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            CloseFile();
            filePath = path;
            fileStarted = false;
            failedAt = 0;
            droppedLines = 0;
        }
    }

    public static string? FilePath { get { lock (Gate) { return filePath; } } }

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        message ??= "";
        var entry = new LogEntry(level, message, exception);
        var capture = CurrentCapture.Value;
        capture?.Add(entry);
        Action<LogEntry>[] listeners;
        lock (Gate)
        {
            listeners = Listeners.Count == 0 ? [] : Listeners.ToArray();
        }

        foreach (var l in listeners)
        {
            // A broken listener (an on-screen console, say) must not turn a log line into a crash.
            try { l(entry); }
            catch (Exception e) { ToStandardErrorQuietly($"[Warning] A log listener failed: {e.Message}"); }
        }
        if (capture != null && !capture.PassThrough)
        {
            return;
        }

        var marker = level switch
        {
            LogLevel.Info => "Info",
            LogLevel.Warning => "Warning",
            LogLevel.Error => "Error",
            _ => "Exception",
        };
        if (ToStandardError)
        {
            ToStandardErrorQuietly($"[{marker}] {message}");
        }

        lock (Gate)
        {
            var writer = OpenFile();
            if (writer == null)
            {
                if (filePath != null)
                {
                    droppedLines++;
                }

                return;
            }
            try
            {
                if (droppedLines > 0)
                {
                    WriteLine(writer, "Warning", $"The log file could not be written for a while; {droppedLines} lines are missing here (they went to standard error).");
                }

                WriteLine(writer, marker, message);
                writer.Flush();
                droppedLines = 0;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A full disk must not take the game down with it: standard error only, the file again later.
                CloseFile();
                droppedLines++;
                failedAt = Environment.TickCount64;
                if (ToStandardError)
                {
                    ToStandardErrorQuietly($"[Warning] Log file {filePath} could not be written ({e.Message}); it is tried again in {RetryDelay.TotalSeconds:0} s.");
                }
            }
        }
    }

    private static void WriteLine(StreamWriter writer, string marker, string message)
    {
        writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(marker);
        writer.Write(' ');
        writer.WriteLine(message);
    }

    private static void ToStandardErrorQuietly(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }

    /// <summary>Closes the file without letting a failing flush (a full disk) escape; unwritten text is dropped.</summary>
    private static void CloseFile()
    {
        var writer = file;
        file = null;
        if (writer == null)
        {
            return;
        }

        try { writer.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            try { writer.BaseStream.Dispose(); }
            catch (Exception again) when (again is not OutOfMemoryException) { }
        }
    }

    private static Stream OpenFileStream(string path, bool append)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!append && File.Exists(path))
        {
            File.Move(path, path + ".prev", overwrite: true);
        }
        // Unbuffered: the writer's buffer is the only one, so a failed flush leaves nothing behind to retry.
        return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    private static StreamWriter? OpenFile()
    {
        if (file != null)
        {
            return file;
        }

        if (filePath == null)
        {
            return null;
        }

        if (failedAt != 0 && Environment.TickCount64 - failedAt < (long)RetryDelay.TotalMilliseconds)
        {
            return null;
        }

        try
        {
            var stream = OpenStream(filePath, fileStarted);
            fileStarted = true;
            failedAt = 0;
            file = new StreamWriter(stream, new UTF8Encoding(false));
            return file;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var first = failedAt == 0;
            failedAt = Environment.TickCount64;
            if (ToStandardError && first)
            {
                ToStandardErrorQuietly($"[Warning] Log file {filePath} could not be opened: {e.Message}");
            }

            return null;
        }
    }
}
