using Engine;
using Quorel.Core;
using Quorel.TestSupport;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>
/// The shell started headless over the shipped interface template and the first four shipped levels,
/// with its slots in a player-preferences store of a temporary folder. The main slot is seeded before
/// start-up and opened onto the workbench; the store can be made to fail its flushes.
/// </summary>
internal sealed class ShellReplaysFixture : IDisposable
{
    public static readonly string[] Projects = ["1house", "2studio", "3walls", "4ensuite"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quorel-replays-" + Guid.NewGuid().ToString("N"));
    private readonly FlakyPrefsFileSystem files = new();
    private readonly LogCapture capture = Log.Capture();

    public ShellReplaysFixture(SavedProgress? seed = null)
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        Host = new EngineTestHost(1280, 800, Path.Combine(AppContext.BaseDirectory, "content"));
        var resources = Host.World.Resources;
        Levels = Projects.Select(p => resources.Load<LevelDefinition>("vellixlevels/" + p)
                                      ?? throw new InvalidOperationException(p + " did not load")).ToArray();

        Directory.CreateDirectory(folder);
        Store = new Prefs(folder, files);
        if (seed is not null)
        {
            if (seed.cells is null)
            {
                // The project's untouched plan, as a slot that was saved right after accepting holds it.
                var fresh = new VellixGrid(Levels[Array.IndexOf(Projects, seed.currentLevelId)].data!);
                seed.cells = fresh.Cells;
                seed.openings = fresh.Openings;
                seed.furniture = fresh.Furniture;
            }

            Store.SetString(ProgressPreference, RecordJson.ToJson(seed));
            Store.Save();
        }

        Shell = new Node("Shell").AddComponent<OriginalStartupDisplay>();
        Shell.interfacePrefab = resources.Load<Node>("templates/VellixInterface") ?? throw new InvalidOperationException("no template");
        Shell.menuStrings = resources.Load<StringTable>("strings/MenuStrings");
        Shell.firstLevel = Levels[0];
        Shell.demoLevels = Levels;
        Shell.reviewedProjectCount = Levels.Length;
        Shell.interfaceStyle = resources.Load<VellixInterfaceDefinition>("style/VellixInterface");
        Shell.splashDuration = 0;
        Shell.ProgressStore = Store;

        Host.Step(3);
        var root = Shell.InterfaceRoot ?? throw new InvalidOperationException("the start routine did not run");
        Screen = root.GetComponent<VellixStartScreen>()!;
        Menu = root.FindRequired("Start menu").GetComponent<CanvasGroup>()!;
        Shell.OpenSlot(Screen, Menu, ProgressPreference);
        Host.Step();
    }

    /// <summary>A shipped level loaded on its own, for building stored records before start-up.</summary>
    public static LevelDefinition LoadLevel(string id)
    {
        TypeRegistry.Register(typeof(LevelDefinition).Assembly);
        return new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")).Load<LevelDefinition>("vellixlevels/" + id)
               ?? throw new InvalidOperationException(id + " did not load");
    }

    public EngineTestHost Host { get; }
    public OriginalStartupDisplay Shell { get; }
    public VellixStartScreen Screen { get; }
    public CanvasGroup Menu { get; }
    public Prefs Store { get; }
    public LevelDefinition[] Levels { get; }

    public OriginalOfficePhone Phone => Shell.officePhone ?? throw new InvalidOperationException("no phone");

    /// <summary>Lines logged since start-up (or the last <see cref="ClearLog"/>).</summary>
    public IEnumerable<string> LogLines => capture.Entries.Select(e => e.Message);

    public void ClearLog() => capture.Clear();

    /// <summary>While set, every flush of the store fails.</summary>
    public bool FailSaves
    {
        get => files.Fail;
        set => files.Fail = value;
    }

    /// <summary>While set, only making the rename durable fails: the new file is already in place.</summary>
    public bool FailFolderFlush
    {
        get => files.FailFolder;
        set => files.FailFolder = value;
    }

    /// <summary>The main slot's text as a restart would read it, once the background writer has caught up.</summary>
    public string DiskText
    {
        get
        {
            Store.WaitForBackgroundSaves();
            return new Prefs(folder).GetString(ProgressPreference);
        }
    }

    /// <summary>The folder of the store, for reading it back as a restart would.</summary>
    public string StoreFolder => folder;

    /// <summary>The stored text of the main slot.</summary>
    public string SlotText => Store.GetString(ProgressPreference);

    public SavedProgress Slot => RecordJson.FromJson<SavedProgress>(SlotText)!;

    /// <summary>A slot record with project <paramref name="open"/> open and accepted, and the given completed count.</summary>
    public static SavedProgress Seed(string open, int completed, bool accepted = true) => new()
    {
        currentLevelId = open,
        cells = null,
        officeVersion = 2,
        assignmentAccepted = accepted,
        careerCompleted = completed,
    };

    /// <summary>Paints the open plan with its level's model solution, in place, as the player would.</summary>
    public void DrawModelSolution() => ShippedLevels.DrawModelSolution(Shell.firstGrid!);

    /// <summary>
    /// Paints the open plan's first cell that starts empty with the level's room at <paramref name="room"/>
    /// (an ordinal of the level's rooms), as a stray stroke would; answers the room id painted.
    /// </summary>
    public int Scribble(int room)
    {
        var level = Shell.firstGrid!.Level;
        var id = level.rooms![room].id;
        Shell.firstGrid.Cells[FreeCell] = id;
        return id;
    }

    /// <summary>The first buildable cell of the open level that its fresh plan leaves empty.</summary>
    public int FreeCell
    {
        get
        {
            var level = Shell.firstGrid!.Level;
            var fresh = new VellixGrid(level);
            for (var i = 0; i < fresh.Cells.Length; i++)
            {
                if (level.IsBuildable(i) && fresh.Cells[i] == VellixGrid.Empty)
                {
                    return i;
                }
            }

            throw new InvalidOperationException("no free cell");
        }
    }

    public string OpenId => Shell.firstGrid!.Level.levelId!;

    public void Dispose()
    {
        capture.Dispose();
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
