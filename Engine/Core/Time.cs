namespace Engine;

/// <summary>
/// Frame time of the world running on this thread. There is no time scale: every value is real
/// (unscaled) time, which is what all of the game's timing uses.
/// </summary>
public static class Time
{
    /// <summary>Real time in seconds at the start of the current frame.</summary>
    public static float UnscaledTime => (float)World.Require().FrameStartTime;

    /// <summary>Real seconds between the start of the previous frame and this one (0 in the first frame).</summary>
    public static float UnscaledDeltaTime => (float)World.Require().FrameDuration;

    /// <summary>Real time in seconds right now (moves within a frame on a real clock).</summary>
    public static float RealtimeSinceStartup => (float)World.Require().Clock.Now;

    /// <summary>Frames started so far (1 during the first frame).</summary>
    public static int FrameCount => World.Require().FrameCount;
}
