using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Drives the real backend in the real window from inside the process: input is injected at the
/// backend's raw input edge (window coordinates, as raylib reports them), frames are stepped, and the
/// screen is read back before the swap. Points are given in canvas pixels (y-up), like the engine's.
/// </summary>
public sealed class WindowDriver
{
    public WindowDriver(DesktopHost host, string? artifactFolder = null)
    {
        Host = host;
        Input = new ScriptedInput();
        host.RawInput = Input;
        ArtifactFolder = artifactFolder;
    }

    public DesktopHost Host { get; }
    public ScriptedInput Input { get; }
    /// <summary>Where <see cref="Capture"/> saves screenshots (null: not saved).</summary>
    public string? ArtifactFolder { get; set; }

    private Vector2 ToWindow(Vector2 canvasPoint) => ScreenSpace.CanvasToWindow(canvasPoint, Host.Height, Host.PixelScale);

    /// <summary>The world's clock when it is a manual one: each step moves it by <see cref="FrameSeconds"/>.</summary>
    public ManualClock? Clock => Host.World.Clock as ManualClock;

    /// <summary>Game time per step on a manual clock (a 60 Hz display's frame).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock?.Advance(FrameSeconds);
            Host.RunFrame();
            Input.EndFrame();
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed: on a manual clock
    /// without waiting, on real time for as long as it takes.</summary>
    public void AdvanceSeconds(double seconds)
    {
        if (Clock is { } clock)
        {
            var end = clock.Now + seconds - 1e-9;
            while (clock.Now < end)
            {
                Step();
            }

            return;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Step();
        }
    }

    public void MoveMouse(Vector2 canvasPoint)
    {
        Input.MousePosition = ToWindow(canvasPoint);
        Step();
    }

    public void MouseDown(Vector2 canvasPoint, MouseButton button = MouseButton.Left)
    {
        Input.MousePosition = ToWindow(canvasPoint);
        Input.PressButton(button);
        Step();
    }

    public void MouseUp(Vector2 canvasPoint, MouseButton button = MouseButton.Left)
    {
        Input.MousePosition = ToWindow(canvasPoint);
        Input.ReleaseButton(button);
        Step();
    }

    /// <summary>Moves there, presses for a frame, releases: what a user's click looks like to the window.</summary>
    public void Click(Vector2 canvasPoint, MouseButton button = MouseButton.Left)
    {
        MoveMouse(canvasPoint);
        MouseDown(canvasPoint, button);
        MouseUp(canvasPoint, button);
    }

    /// <summary>A drag through the points with the button held, one frame per point.</summary>
    public void Drag(MouseButton button, params Vector2[] canvasPoints)
    {
        if (canvasPoints.Length == 0)
        {
            return;
        }

        MoveMouse(canvasPoints[0]);
        MouseDown(canvasPoints[0], button);
        for (var i = 1; i < canvasPoints.Length; i++)
        {
            MoveMouse(canvasPoints[i]);
        }

        MouseUp(canvasPoints[^1], button);
    }

    public void Scroll(Vector2 canvasPoint, Vector2 notches)
    {
        Input.MousePosition = ToWindow(canvasPoint);
        Input.WheelMove = notches;
        Step();
    }

    public void KeyDown(Key key)
    {
        Input.PressKey(KeyMap.ToRaylib(key));
        Step();
    }

    public void KeyUp(Key key)
    {
        Input.ReleaseKey(KeyMap.ToRaylib(key));
        Step();
    }

    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Types text as character input (one frame for all of it).</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            Input.TypeChar(rune.Value);
        }

        Step();
    }

    /// <summary>Asks the window for a new size and steps until the backend sees it (at most 30 frames).</summary>
    public bool Resize(int width, int height)
    {
        Host.SetWindowSize(width, height);
        for (var i = 0; i < 30; i++)
        {
            Step();
            if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) { Step(); return true; }
        }
        return false;
    }

    /// <summary>Runs one frame and reads the screen; saved as &lt;name&gt;.png in the artifact folder when given.</summary>
    public ScreenCapture Capture(string? name = null)
    {
        var path = name is not null && ArtifactFolder is not null ? Path.Combine(ArtifactFolder, name + ".png") : null;
        var capture = Host.CaptureFrame(path);
        Input.EndFrame();
        return capture;
    }
}
