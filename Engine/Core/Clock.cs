using System.Diagnostics;

namespace Engine;

/// <summary>The world's source of real time, in seconds since the clock started.</summary>
public interface IClock
{
    public double Now { get; }
}

/// <summary>Real time from the system's high-resolution timer (the desktop backend's clock).</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to (headless runs and tests).</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds));
        }

        Now += seconds;
    }
}
