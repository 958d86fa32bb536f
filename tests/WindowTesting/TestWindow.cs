using System.Numerics;
using Engine;
using Engine.Desktop;

namespace WindowTesting;

/// <summary>
/// One real window shared by a collection of window tests (raylib keeps process-wide state), on the
/// display of <see cref="XvfbDisplay"/>; with no display to be had the tests are skipped. Preferences
/// go to a temporary data folder for the window's lifetime.
/// </summary>
public abstract class TestWindow : IDisposable
{
    private readonly XvfbDisplay? display;
    private readonly DesktopHost? host;
    private readonly string dataFolder;
    private readonly string sceneName;

    protected TestWindow(string title, int width, int height, int firstDisplayNumber, string sceneName)
    {
        this.sceneName = sceneName;
        dataFolder = Directory.CreateTempSubdirectory("quorel-window-").FullName;
        Environment.SetEnvironmentVariable(DataFolder.Names.OverrideVariable, dataFolder);
        try
        {
            display = XvfbDisplay.Acquire(firstDisplayNumber);
            SkipReason = display.SkipReason;
            if (display.Display is null)
            {
                return;
            }

            host = DesktopHost.Open(new DesktopOptions
            {
                Title = title,
                Width = width,
                Height = height,
                ContentRoot = TestPaths.Content,
                Audio = false,
                Unthrottled = true,
                Resizable = false,
                Clock = new ManualClock(),
            });
            Driver = new WindowDriver(host, TestPaths.Artifacts());
        }
        catch (Exception e)
        {
            StartFailure = e;
        }
    }

    public WindowDriver? Driver { get; }
    public string? SkipReason { get; }
    public Exception? StartFailure { get; }

    /// <summary>The driver over a fresh, empty scene; skips when no display can exist.</summary>
    public WindowDriver Fresh()
    {
        Skip.If(SkipReason is not null, SkipReason);
        if (StartFailure is not null)
        {
            throw new InvalidOperationException("The test window could not be opened.", StartFailure);
        }

        Driver!.Host.World.MakeCurrent();
        Driver.Host.World.NewScene(sceneName);
        Driver.Input.MousePosition = new Vector2(-100, -100);
        Driver.Step();
        return Driver;
    }

    public void Dispose()
    {
        host?.Dispose();
        display?.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
