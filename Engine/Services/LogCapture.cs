/*
 * Collects the entries Log hands over until disposal, when Outer, the capture it was nested in,
 * becomes current again.
 */
namespace Engine;

/// <summary>Lines captured by <see cref="Log.Capture"/>; dispose to stop capturing.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    internal LogCapture? Outer { get; }
    internal bool PassThrough { get; }

    internal LogCapture(LogCapture? outer, bool passThrough)
    {
        Outer = outer;
        PassThrough = passThrough;
    }

    internal void Add(LogEntry e) { lock (entries)
        {
            entries.Add(e);
        }
    }

    /// <summary>
    /// A copy, because tasks that inherited the capture may add entries while the caller reads.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) { return entries.ToArray(); } } }
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public void Clear() { lock (entries)
        {
            entries.Clear();
        }
    }
    /// <summary>
    /// Has an effect only while this capture is the current one, so dispose nested captures
    /// innermost first.
    /// </summary>
    public void Dispose() => Log.EndCapture(this);
}
