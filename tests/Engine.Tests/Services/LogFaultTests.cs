/*
 * Checks that logging survives a disk that fills up, a file that will not open and a listener that
 * throws. WithLogFile points the static Log at an in-memory FillableDisk, runs a test body and
 * puts the previous settings back. The body flips disk.Full and Log.RetryDelay between log calls,
 * so failures and retries happen on cue without waiting. Afterwards disk.Opens shows how the file
 * was opened and disk.Text what reached it. Log's settings are shared by the whole process, so
 * tests that replace them must not overlap.
 */
namespace Engine.Tests.Services;

/// <summary>Tests that point the process-wide log file somewhere run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class LogFileCollection
{
    public const string Name = "Log file";
}

/// <summary>A disk under the log file that fills up and is freed again, and listeners that fail.</summary>
[Collection(LogFileCollection.Name)]
public sealed class LogFaultTests
{
    /// <summary>One log file on a disk that can be made full: every write then fails as ENOSPC would.</summary>
    private sealed class FillableDisk
    {
        public readonly MemoryStream Content = new();
        public bool Full;
        /// <summary>
        /// The append flag of each successful open, in order; an open refused by a full disk leaves
        /// no entry.
        /// </summary>
        public readonly List<bool> Opens = new();

        public Stream Open(string _, bool append)
        {
            if (Full)
            {
                throw new IOException("No space left on device");
            }

            Opens.Add(append);
            if (!append)
            {
                // MemoryStream pulls its position back to the new end when shortened, so writing
                // restarts at 0; with append the position is still where the last write ended.
                Content.SetLength(0);
            }

            return new FileOnDisk(this);
        }

        public string Text => System.Text.Encoding.UTF8.GetString(Content.ToArray());

        private sealed class FileOnDisk(FillableDisk disk) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count)
            {
                // Checked at each write, so a stream opened while there was room starts failing
                // too; throwing before the copy leaves no partial data.
                if (disk.Full)
                {
                    throw new IOException("No space left on device");
                }

                disk.Content.Write(buffer, offset, count);
            }

            public override void Flush() { }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => disk.Content.Length;
            public override long Position { get => Length; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    private static void WithLogFile(FillableDisk disk, Action body)
    {
        var stderr = Log.ToStandardError;
        var open = Log.OpenStream;
        var delay = Log.RetryDelay;
        try
        {
            Log.ToStandardError = false;
            Log.OpenStream = disk.Open;
            Log.SetFile(Path.Combine(Path.GetTempPath(), "quorel-never-written.log"));
            body();
        }
        finally
        {
            // The file is let go while the replaced opener is still in place, so the real one is
            // not asked for the test's path.
            Log.SetFile(null);
            Log.OpenStream = open;
            Log.RetryDelay = delay;
            Log.ToStandardError = stderr;
        }
    }

    [Fact]
    public void a_full_disk_under_the_log_file_loses_lines_not_the_game_and_the_file_comes_back_once_there_is_room()
    {
        var disk = new FillableDisk();
        WithLogFile(disk, () =>
        {
            Log.RetryDelay = TimeSpan.FromHours(1);
            Log.Info("OriginalStartupDisplay stage=main-menu");

            disk.Full = true;
            Log.Info("OriginalFirstLevelTouch painted while the disk is full");
            Log.Error("a second line, with the file left alone");
            Log.Exception(new IOException("No space left on device"));

            disk.Full = false;
            Log.Info("still before the retry");
            // The hour's delay kept the line above from trying the file although there was room
            // again. With zero the next line retries at once and reports 3 lines lost while full +
            // 1 before the retry = 4.
            Log.RetryDelay = TimeSpan.Zero;
            Log.Info("OriginalFirstLevelTouch saved level=1house painted=3 openings=0 furniture=0");
        });

        // This run's file was started once and then appended to: the previous run's is not rotated away again.
        Assert.Equal([false, true], disk.Opens);
        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" Info OriginalStartupDisplay stage=main-menu", lines[0]);
        Assert.Contains("Warning The log file could not be written for a while; 4 lines are missing here", lines[1]);
        Assert.EndsWith(" Info OriginalFirstLevelTouch saved level=1house painted=3 openings=0 furniture=0", lines[2]);
    }

    [Fact]
    public void a_log_file_that_cannot_be_opened_at_start_is_tried_again_later()
    {
        var disk = new FillableDisk { Full = true };
        WithLogFile(disk, () =>
        {
            Log.RetryDelay = TimeSpan.Zero;
            Log.Warning("No sound device");
            disk.Full = false;
            Log.Info("OriginalStartupDisplay stage=main-menu");
        });

        // The refused open added nothing, and the first success still has append false, because no
        // earlier open had started the file.
        Assert.Equal([false], disk.Opens);
        Assert.Contains("1 lines are missing", disk.Text);
        Assert.EndsWith(" Info OriginalStartupDisplay stage=main-menu\n", disk.Text);
    }

    [Fact]
    public void a_failing_listener_does_not_turn_a_log_line_into_a_crash()
    {
        Action<LogEntry> broken = _ => throw new InvalidOperationException("console gone");
        Log.AddListener(broken);
        try
        {
            using var log = Log.Capture();
            // An exception escaping from the listener would end the test here, and the capture
            // must still receive the line.
            Log.Info("OriginalFirstLevelTouch stage=returned-to-menu");
            Assert.Equal(["OriginalFirstLevelTouch stage=returned-to-menu"], log.Messages(LogLevel.Info));
        }
        finally
        {
            Log.RemoveListener(broken);
        }
    }
}
