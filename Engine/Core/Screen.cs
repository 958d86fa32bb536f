namespace Engine;

/// <summary>The window of the world running on this thread, in pixels.</summary>
public static class Screen
{
    public static int Width => (int)World.Require().ScreenSize.X;
    public static int Height => (int)World.Require().ScreenSize.Y;
}
