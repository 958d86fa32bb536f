using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// One window for every window test: raylib keeps process-wide state, so the tests share one
/// <see cref="DesktopHost"/> and run one after another. Without a display the fixture starts its own
/// Xvfb on a free display number and stops it afterwards; with neither, the tests are skipped.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private XvfbDisplay? display;

    public WindowFixture()
    {
        DataFolder = Directory.CreateTempSubdirectory("quorel-window-tests-").FullName;
        Environment.SetEnvironmentVariable(Engine.DataFolder.Names.OverrideVariable, DataFolder);
        Artifacts = TestPaths.Artifacts();
        try
        {
            display = XvfbDisplay.Acquire(firstNumber: 90);
            Display = display.Display;
            SkipReason = display.SkipReason;
            if (Display is null)
            {
                return;
            }

            using (var log = Log.Capture(passThrough: true))
            {
                Host = DesktopHost.Open(new DesktopOptions
                {
                    Title = "Quorel window tests",
                    Width = DefaultWidth,
                    Height = DefaultHeight,
                    ContentRoot = TestPaths.Content,
                    Unthrottled = true,
                    Clock = new ManualClock(),
                });
                OpeningLog = log.Entries;
            }
            Driver = new WindowDriver(Host, Artifacts);
        }
        catch (Exception e)
        {
            SkipReason = null;
            StartFailure = e;
        }
    }

    public const int DefaultWidth = 960;
    public const int DefaultHeight = 600;

    public string DataFolder { get; }
    public string Artifacts { get; }
    /// <summary>The X display the tests use (":N").</summary>
    public string? Display { get; private set; }
    public DesktopHost? Host { get; }
    public WindowDriver? Driver { get; }
    public string? SkipReason { get; private set; }
    /// <summary>What the host logged while the window opened.</summary>
    public IReadOnlyList<LogEntry> OpeningLog { get; private set; } = [];
    public Exception? StartFailure { get; }

    /// <summary>The driver over a fresh scene at the default window size; skips when no display can exist.</summary>
    public WindowDriver Fresh()
    {
        Skip.If(SkipReason is not null, SkipReason);
        if (StartFailure is not null)
        {
            throw new InvalidOperationException("The test window could not be opened.", StartFailure);
        }

        var driver = Driver!;
        driver.Host.World.MakeCurrent();
        driver.Host.World.NewScene("Test");
        driver.Input.MousePosition = new System.Numerics.Vector2(-100, -100);
        if (driver.Host.Width != DefaultWidth || driver.Host.Height != DefaultHeight)
        {
            driver.Resize(DefaultWidth, DefaultHeight);
        }

        driver.Step();
        return driver;
    }

    public void Dispose()
    {
        Host?.Dispose();
        display?.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
