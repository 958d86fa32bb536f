using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game's window: raylib opened once, the engine's world run once per frame in the engine's frame
/// order, input mapped in before the frame and the draw list drawn after it, then the buffers swapped.
/// <see cref="Run"/> loops until the window is closed; disposing closes everything and flushes the
/// player preferences.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static bool open;

    // Process-wide hooks the window installs for its lifetime, put back when it closes so that whatever
    // runs after it (tests, a second window) does not reach into a closed raylib.
    private static Func<Engine.Shader, bool>? previousShaderQuery;
    private static ITextMeasurer? previousFallbackMeasurer;
    private static Func<string?>? previousClipboardReader;

    private readonly DesktopOptions options;
    private readonly InputMapper mapper = new();
    private readonly Stopwatch frameTimer = new();
    private bool disposed;
    private string? capturePath;
    private ScreenCapture? lastCapture;
    private bool captureRequested;
    private readonly FrameRedraw redraw = new();
    private readonly Stopwatch sinceOpen = Stopwatch.StartNew();
    private double framePeriod;
    private double drawnAt;
    private long resizes;

    private DesktopHost(DesktopOptions options, World world, DrawListRenderer renderer, RaylibAudio audio, ShaderLibrary shaders)
    {
        this.options = options;
        World = world;
        Renderer = renderer;
        Audio = audio;
        Shaders = shaders;
    }

    public World World { get; }
    public DrawListRenderer Renderer { get; }
    public RaylibAudio Audio { get; }
    public ShaderLibrary Shaders { get; }
    public FontAsset DefaultFont => Renderer.Fonts.DefaultFont;

    /// <summary>The OpenGL renderer's name (GL_RENDERER); null where it could not be read.</summary>
    public string? GlRenderer { get; private init; }

    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool Multisampled { get; private init; }

    /// <summary>Where input comes from: raylib, or a test driver's script.</summary>
    public IRawInput RawInput { get; set; } = new RaylibInput();

    /// <summary>Framebuffer pixels per window unit (1 on X11; 2 on a scaled Retina or Wayland output).</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>The framebuffer size in pixels, which is the world's screen size.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>CPU time of the last frame from input to the end of drawing, before the swap.</summary>
    public TimeSpan LastFrameCpuTime { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>After <see cref="Dispose"/>: whether the player preferences reached the disk at exit.</summary>
    public bool PreferencesSaved { get; private set; } = true;

    /// <summary>Set by <see cref="RequestClose"/> or the window's close button.</summary>
    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose();
    private volatile bool closeRequested;

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is no display.</summary>
    public static DesktopHost Open(DesktopOptions? options = null, World? world = null)
    {
        options ??= new DesktopOptions();
        if (open)
        {
            throw new InvalidOperationException("A window is already open in this process.");
        }

        if (!DisplayProbe.TryFindDisplay(out var reason))
        {
            throw new NoDisplayException(reason);
        }

        NativeQuiet.Apply();
        // The display can still refuse between the probe and raylib's start (a busy X server): asked here,
        // that is an answer instead of raylib carrying on into a crash.
        if (!RaylibGlfw.TryStart())
        {
            throw new NoDisplayException($"cannot open display {Environment.GetEnvironmentVariable("DISPLAY")}: it refused the connection");
        }

        // High-DPI: the framebuffer gets the display's pixels; the backend draws in framebuffer pixels and
        // scales window points by PixelScale, so layout and hit tests agree at any scale.
        var multisampled = options.Multisampling switch
        {
            Multisampling.Always => true,
            Multisampling.Never => false,
            _ => !RendererProbe.IsSoftware(RendererProbe.BeforeWindow()),
        };
        var flags = ConfigFlags.HighDpiWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0);
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (!options.Unthrottled && options.TargetFps == 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new NoDisplayException("the window could not be created (no OpenGL 3.3 context)");
        }

        open = true;
        if (options.MinimumWidth > 0 || options.MinimumHeight > 0)
        {
            Raylib.SetWindowMinSize(Math.Max(1, options.MinimumWidth), Math.Max(1, options.MinimumHeight));
        }

        var glRenderer = RendererProbe.Current();
        Log.Info($"Renderer {glRenderer ?? "unknown"}, {(multisampled ? "4x multisampling" : "no multisampling")}");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (!GlfwButtonTap.TryInstall())
        {
            Log.Info("Mouse buttons are read from raylib's polled state: a press and release within one frame go unseen.");
        }

        if (!GlfwRefreshTap.TryInstall())
        {
            Log.Info("The window system's requests to redraw go unheard: an idle window draws its picture again once a second.");
        }

        var fps = 0;
        if (options.Unthrottled)
        {
            Raylib.SetTargetFPS(0);
        }
        else
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            fps = options.TargetFps > 0 ? options.TargetFps : rate >= 24 ? rate : 60;
            Raylib.SetTargetFPS(fps);
        }

        previousShaderQuery = Engine.Shader.SupportQuery;
        previousFallbackMeasurer = Label.FallbackMeasurer;
        previousClipboardReader = TextInputField.ClipboardReader;

        var fontPath = Path.IsPathRooted(options.DefaultFontFile) ? options.DefaultFontFile : Path.Combine(options.ContentRoot, options.DefaultFontFile);
        var defaultFont = FontAsset.FromFile(fontPath);
        // Labels without a font measure with the font they are drawn with.
        if (Label.FallbackMeasurer is FixedAdvanceMeasurer)
        {
            Label.FallbackMeasurer = defaultFont.Measurer;
        }

        TextInputField.ClipboardReader ??= static () => Raylib.GetClipboardText_();

        var shaders = new ShaderLibrary(Path.Combine(options.ContentRoot, "shaders"));
        Engine.Shader.SupportQuery = s => shaders.IsSupported(s.name);
        var audio = options.Audio ? RaylibAudio.Open() : RaylibAudio.Silent();
        AudioSystem.Backend = audio;

        if (world is null)
        {
            world = new World(options.Clock ?? new StopwatchClock());
            world.ExceptionSink = static (ex, source) =>
            {
                Log.Error($"Exception in {source?.ToString() ?? "the engine"}");
                Log.Exception(ex);
            };
        }
        UiSystem.For(world);
        var renderer = new DrawListRenderer(defaultFont, shaders);
        // The game's own font must draw: find out now, at start-up, not in the middle of a frame.
        var face = renderer.Fonts.Face(defaultFont, bold: false)
                   ?? throw new InvalidOperationException($"The game's font {fontPath} cannot be loaded.");
        var ascii = new DrawGlyph[0x7F - 0x21];
        for (var i = 0; i < ascii.Length; i++)
        {
            ascii[i].Codepoint = 0x21 + i;
        }

        face.ForSize(16).Ensure(ascii);
        var host = new DesktopHost(options, world, renderer, audio, shaders)
        {
            framePeriod = fps > 0 ? 1.0 / fps : 0, GlRenderer = glRenderer, Multisampled = multisampled,
        };
        host.UpdateSize();
        return host;
    }

    private void UpdateSize()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        Width = Math.Max(1, w);
        Height = Math.Max(1, h);
        PixelScale = Width / (float)sw;
        World.SetScreenSize(Width, Height);
    }

    /// <summary>Runs frames until the window is closed.</summary>
    public void Run()
    {
        while (!ShouldClose)
        {
            RunFrame();
        }
    }

    public void RequestClose() => closeRequested = true;

    /// <summary>The part of the last frame spent from its start to the end of the world's frame (input,
    /// update, routines, layout, meshes, draw list): what is left before the swap is the backend's.</summary>
    public TimeSpan LastWorldTime { get; private set; }

    /// <summary>Times the window system asked for the picture again (an uncovered window).</summary>
    public int RedrawsAsked { get; private set; }

    /// <summary>Frames that drew and swapped; the others kept the picture on screen.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// One frame: input, the world's frame (update … draw list), then drawing and the swap, unless the
    /// picture would be the one on screen: then only the window's events are polled and the frame's time
    /// is slept away, so an idle desk costs next to nothing.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frameTimer.Restart();
        UpdateSize();
        World.MakeCurrent();
        mapper.Map(RawInput, World.Input, Height, PixelScale);
        World.Tick();
        LastWorldTime = frameTimer.Elapsed;
        Audio.Update();

        var list = UiSystem.For(World).DrawList;
        var window = WindowState();
        var now = sinceOpen.Elapsed.TotalSeconds;
        // The window system asks when it lost the picture (an uncovered window); where it cannot be heard,
        // a picture is drawn again at least once a second so a lost one does not stay lost.
        if (GlfwRefreshTap.TakeRequest())
        {
            RedrawsAsked++;
            redraw.Request();
        }
        else if (!GlfwRefreshTap.Installed && now - drawnAt >= 1.0)
        {
            redraw.Request();
        }

        // Unpaced hosts (tests, benchmarks) draw every frame: they step by frames and count on each one taking a
        // frame's time, which a skipped frame without its sleep would not.
        if (!options.Unthrottled && !options.RedrawEveryFrame && !captureRequested && !redraw.NeedsFrame(list, window))
        {
            LastFrameCpuTime = frameTimer.Elapsed;
            FramesRun++;
            Raylib.PollInputEvents();
            var rest = framePeriod - frameTimer.Elapsed.TotalSeconds;
            if (rest > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(rest));
            }

            return;
        }

        Raylib.BeginDrawing();
        if (!DrawListRenderer.StartsWithOpaqueBackdrop(list, Width, Height))
        {
            var c = options.ClearColor;
            Raylib.ClearBackground(new Raylib_cs.Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)));
        }
        Renderer.Render(list, Width, Height);
        if (captureRequested)
        {
            CaptureScreen();
        }

        LastFrameCpuTime = frameTimer.Elapsed;
        redraw.Drawn(list, window);
        drawnAt = now;
        Raylib.EndDrawing(); // swaps and polls the window's events for the next frame
        FramesRun++;
        FramesDrawn++;
    }

    /// <summary>Draws the next frame whatever it shows (a picture the host knows it lost).</summary>
    public void RequestRedraw() => redraw.Request();

    // Size, scale, focus, minimised and hidden, and every resize the window system reported: any change draws.
    private long WindowState()
    {
        if (Raylib.IsWindowResized())
        {
            resizes++;
        }

        long flags = (Raylib.IsWindowFocused() ? 1 : 0) | (Raylib.IsWindowMinimized() ? 2 : 0) | (Raylib.IsWindowHidden() ? 4 : 0);
        // A new scale comes with a new framebuffer size, so width and height stand for it.
        return ((long)(Width & 0xFFFF) << 48) | ((long)(Height & 0xFFFF) << 32) | ((resizes & 0xFFFFFF) << 8) | flags;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Runs one frame and reads its picture before the swap; saved as PNG when a path is given.</summary>
    public ScreenCapture CaptureFrame(string? pngPath = null)
    {
        captureRequested = true;
        capturePath = pngPath;
        try
        {
            RunFrame();
        }
        finally
        {
            captureRequested = false;
            capturePath = null;
        }
        return lastCapture ?? throw new InvalidOperationException("The frame was not captured.");
    }

    private unsafe void CaptureScreen()
    {
        // Everything batched so far must reach the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (capturePath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(capturePath))!);
                // raylib's TakeScreenshot would drop the folder; ExportImage keeps the path as given.
                if (!Raylib.ExportImage(image, capturePath))
                {
                    Log.Error($"Screenshot {capturePath} could not be written.");
                }
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            lastCapture = new ScreenCapture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Asks the window for a new size in window units (what a user's drag would do).</summary>
    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        PreferencesSaved = PreferencesAtExit.Save(Prefs.Default);
        AudioSystem.Backend = new NullAudioBackend();
        if (previousShaderQuery is not null)
        {
            Engine.Shader.SupportQuery = previousShaderQuery;
        }

        if (previousFallbackMeasurer is not null)
        {
            Label.FallbackMeasurer = previousFallbackMeasurer;
        }

        TextInputField.ClipboardReader = previousClipboardReader;
        Audio.Dispose();
        Renderer.Dispose();
        Shaders.Dispose();
        GlfwButtonTap.Uninstall();
        GlfwRefreshTap.Uninstall();
        Raylib.CloseWindow();
        open = false;
        Log.Info("Window closed");
    }
}
