using System.Diagnostics;

namespace Engine;

/// <summary>Real time from the system's high-resolution timer (the desktop backend's clock).</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}
