using Engine;
using Engine.Desktop;
using Quorel.Game;

namespace Quorel.Benchmarks;

/// <summary>
/// The shipped start scene in a real window, its main slot on 15villa with the model solution drawn and
/// the assignment accepted (14 projects behind it), opened onto the desk: the desk a late player sits at.
/// </summary>
internal sealed class VillaWindow : IDisposable
{
    private readonly string folder;

    private VillaWindow(DesktopHost host, OriginalStartupDisplay shell, string folder)
    {
        Host = host;
        Shell = shell;
        this.folder = folder;
    }

    public DesktopHost Host { get; }

    public OriginalStartupDisplay Shell { get; }

    /// <summary>Where the start button lies on the menu, in window pixels from the top left.</summary>
    public System.Numerics.Vector2 StartButton { get; private set; }

    /// <summary>Writes the villa slot into a preferences folder of the caller's.</summary>
    public static void WriteSlot(string folder)
    {
        var store = new Prefs(folder);
        var progress = OriginalStartupDisplay.CaptureProgress(VillaFixture.ModelSolution(), approvedLevel: null);
        progress.assignmentAccepted = true;
        progress.careerCompleted = 14;
        store.SetString(OriginalStartupDisplay.ProgressPreference, RecordJson.ToJson(progress));
        store.Save();
    }

    /// <summary>Opens the window on the menu, or on the desk (with its paper checklist open when asked).</summary>
    public static VillaWindow Open(DesktopOptions options, bool openDesk = true, bool checklist = false)
    {
        if (!DisplayProbe.TryFindDisplay(out var reason))
        {
            throw new InvalidOperationException("The desk probes need a display: " + reason);
        }

        options.ContentRoot = Path.Combine(Repository.Root(), "content");
        options.Audio = false;
        var folder = Directory.CreateTempSubdirectory("villa-desk-").FullName;
        WriteSlot(folder);
        var store = new Prefs(folder);

        var host = DesktopHost.Open(options);
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        host.World.Resources = new ResourceStore(options.ContentRoot);
        host.World.LoadScene(Quorel.Game.GameStart.StartScene);
        var shell = host.World.FindFirst<OriginalStartupDisplay>(true)!;
        shell.ProgressStore = store;
        shell.splashDuration = 0;
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame();
        }

        var root = shell.InterfaceRoot ?? throw new InvalidOperationException("the shell built no interface");
        var start = root.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        start.Node.Rect.GetWorldCorners(corners);
        var centre = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        var point = new System.Numerics.Vector2(centre.X / host.PixelScale, (host.Height - centre.Y) / host.PixelScale);
        if (!openDesk)
        {
            return new VillaWindow(host, shell, folder) { StartButton = point };
        }

        start.Press();
        for (var i = 0; i < 20; i++)
        {
            host.RunFrame(); // layout, meshes and glyph atlases settle
        }

        if (shell.activeWorkbench is null || shell.firstGrid?.Level.levelId != "15villa")
        {
            throw new InvalidOperationException("the villa slot did not open onto its desk");
        }

        if (checklist)
        {
            var paper = host.World.FindFirst<OriginalLiveRequirements>(true)
                        ?? throw new InvalidOperationException("the desk has no paper checklist");
            paper.TogglePaper();
            for (var i = 0; i < 10; i++)
            {
                host.RunFrame();
            }

            if (!paper.Expanded)
            {
                throw new InvalidOperationException("the paper checklist did not open");
            }
        }

        return new VillaWindow(host, shell, folder) { StartButton = point };
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
