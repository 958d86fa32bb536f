namespace Engine.Desktop;

public sealed class DesktopOptions
{
    public string Title { get; set; } = "Quorel";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Folder of the game's content (fonts, shaders, sounds); "content" beside the program by default.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>Font of labels that name none, and of the fallback measurer.</summary>
    public string DefaultFontFile { get; set; } = "fonts/NotoSansSC-Regular.otf";
    /// <summary>Open the sound device (false: silent).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>Frames per second; 0 follows the display's refresh rate.</summary>
    public int TargetFps { get; set; }
    /// <summary>No frame pacing at all (tests and benchmarks step as fast as they can).</summary>
    public bool Unthrottled { get; set; }
    public bool Resizable { get; set; } = true;
    /// <summary>The smallest size the window manager lets the user drag the window to (0: no limit); what is
    /// drawn must still survive any size, since not every window system honours it.</summary>
    public int MinimumWidth { get; set; }
    public int MinimumHeight { get; set; }
    /// <summary>4× multisampling on a hardware renderer, none on a software one (see <see cref="Desktop.Multisampling"/>).</summary>
    public Multisampling Multisampling { get; set; } = Multisampling.ByRenderer;
    public Color ClearColor { get; set; } = new(0.93f, 0.92f, 0.89f, 1f);
    /// <summary>Draws every frame, also when the picture would stay the same (frame benchmarks); unthrottled hosts always do.</summary>
    public bool RedrawEveryFrame { get; set; }
    /// <summary>The clock of the world the host creates (the stopwatch's real time when null); window tests
    /// give a <see cref="ManualClock"/> and step it, so they never wait on the wall clock.</summary>
    public IClock? Clock { get; set; }
}
