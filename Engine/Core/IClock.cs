namespace Engine;

/// <summary>The world's source of real time, in seconds since the clock started.</summary>
public interface IClock
{
    double Now { get; }
}
