using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>
/// The shell on a headless host with the shipped template, menu strings, style, levels and briefs, and a
/// player-preferences store in a folder of its own. Start-up runs on the first frame; <see cref="PassSplash"/>
/// ends the splash wait.
/// </summary>
internal sealed class ShellStartFixture : IDisposable
{
    public const float Splash = 2.5f;
    private static readonly string[] LevelNames = { "1house", "2studio", "3walls" };

    public ShellStartFixture(Action<OriginalStartupDisplay>? configure = null, Action<Prefs>? seed = null, bool start = true)
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        PrefsFolder = Directory.CreateTempSubdirectory("shell-prefs-").FullName;
        Host = new EngineTestHost(1280, 800, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
        var resources = Host.World.Resources;
        Prefs = new Prefs(PrefsFolder);
        seed?.Invoke(Prefs);

        var node = new Node("Shell");
        Shell = node.AddComponent<OriginalStartupDisplay>();
        Shell.ProgressStore = Prefs;
        Shell.interfacePrefab = resources.Load<Node>("templates/VellixInterface") ?? throw new InvalidOperationException("no template");
        Shell.menuStrings = resources.Load<StringTable>("strings/MenuStrings") ?? throw new InvalidOperationException("no strings");
        Shell.interfaceStyle = resources.Load<VellixInterfaceDefinition>("style/VellixInterface") ?? throw new InvalidOperationException("no style");
        Shell.splashDuration = Splash;
        Shell.demoLevels = LevelNames.Select(name => resources.Load<LevelDefinition>("vellixlevels/" + name)
            ?? throw new InvalidOperationException("no level " + name)).ToArray();
        Shell.firstLevel = Shell.demoLevels[0];
        Shell.projectBriefs = LevelNames.Select(name => resources.Load<TextAsset>("briefs/" + name)!).ToArray();
        Shell.reviewedProjectCount = LevelNames.Length;
        configure?.Invoke(Shell);
        if (start)
        {
            Host.Step();
        }
    }

    public EngineTestHost Host { get; }
    public OriginalStartupDisplay Shell { get; }
    public Prefs Prefs { get; }
    public string PrefsFolder { get; }

    public Node Root => Shell.InterfaceRoot ?? throw new InvalidOperationException("not started");
    public CanvasGroup Menu => Root.FindRequired("Start menu").GetComponent<CanvasGroup>()!;
    public CanvasGroup SplashGroup => Root.FindRequired("Studio splash erase").GetComponent<CanvasGroup>()!;
    public VellixStartScreen Screen => Root.GetComponent<VellixStartScreen>()!;
    public Button StartButton => Row("Menu composition/Start game").GetComponentInChildren<Button>(true)!;

    public Node Row(string path) => Menu.Node.FindRequired(path);

    public static string Caption(Node row) => row.FindRequired("Paper button/Caption").GetComponent<Label>()!.Text;

    public void PassSplash()
    {
        Host.AdvanceSeconds(Splash);
        Host.Step();
    }

    /// <summary>Starts, passes the splash and opens the main slot with the start button.</summary>
    public void OpenMain()
    {
        PassSplash();
        StartButton.Press();
        Host.Step();
    }

    public OriginalFirstLevelTouch Board =>
        Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

    public VellixGrid Grid => Shell.firstGrid!;

    /// <summary>Clicks the centre of a cell of the open board.</summary>
    public void ClickCell(int x, int y)
    {
        Host.Click(Board.TutorialWorldPoint(x + 0.5f, y + 0.5f));
    }

    /// <summary>An empty buildable cell of the open plan.</summary>
    public (int X, int Y) EmptyBuildableCell()
    {
        var level = Grid.Level;
        for (var i = 0; i < Grid.Cells.Length; i++)
        {
            if (level.IsBuildable(i) && Grid.Cells[i] == VellixGrid.Empty)
            {
                return (i % level.width, i / level.width);
            }
        }

        throw new InvalidOperationException("no empty buildable cell");
    }

    /// <summary>Turns the open plan into the level's model solution, in place.</summary>
    public void DrawModelSolution() => ShippedLevels.DrawModelSolution(Grid);

    public string? StoredText(string key = OriginalStartupDisplay.ProgressPreference) =>
        Prefs.HasKey(key) ? Prefs.GetString(key) : null;

    /// <summary>The stored record of a slot as written (re-read from the preferences file on disk).</summary>
    public OriginalStartupDisplay.SavedProgress Stored(string key = OriginalStartupDisplay.ProgressPreference)
    {
        // Autosaves are written in the background: what the disk holds once the writer has caught up.
        Prefs.WaitForBackgroundSaves();
        var onDisk = new Prefs(PrefsFolder);
        Assert.True(onDisk.HasKey(key), "slot not flushed: " + key);
        return RecordJson.FromJson<OriginalStartupDisplay.SavedProgress>(onDisk.GetString(key))!;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(PrefsFolder, true); } catch (IOException) { }
    }
}
