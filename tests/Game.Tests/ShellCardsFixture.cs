using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>
/// The shipped interface template in a headless world with one workbench built by the shell from the start
/// screen's desk panel (board, tools, cards, checklist, drawing controls), shown and interactive. The shell component itself stays on an inactive node so its own start-up
/// never runs; its fields are set here the way start-up sets them. A driver calls the shell's per-frame
/// shortcut step, so keys go through real frames.
/// </summary>
internal sealed class ShellFixture : IDisposable
{
    public const string TemplateResource = "templates/VellixInterface";
    public const string SendDesignKey = "Company phone/Internal company app/App pages/Chat/Send attachment menu/Send design file";

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Rooms 1, 3 and 5 (areas 4, 2 and 3) on a 4 × 3 sheet, a double bed and a sofa set to place.</summary>
    public static LevelData Level(bool furniture = true)
    {
        var level = Plans.Level("....", "....", "....");
        level.rooms =
        [
            new RoomRequirement { id = 1, displayName = "卧室", requiredArea = 4, type = RoomType.Other },
            new RoomRequirement { id = 3, displayName = "厨房", requiredArea = 2, type = RoomType.Other },
            new RoomRequirement { id = 5, displayName = "客厅", requiredArea = 3, type = RoomType.Other },
        ];
        level.availableFurniture = furniture ? [FurnitureKind.DoubleBed, FurnitureKind.Loveseat] : [];
        return level;
    }

    public ShellFixture(LevelData? level = null, Action<Node>? editTemplate = null, bool build = true, int width = 1920, int height = 1200)
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        Host = new EngineTestHost(width, height, ContentRoot, createCanvas: false);
        Host.World.MakeCurrent();
        Root = EngineObject.Instantiate(Resources.Load<Node>(TemplateResource)!);
        Screen = Root.GetComponent<VellixStartScreen>()!;
        new Node("EventSystem").AddComponent<EventSystem>();
        foreach (var top in Root.Children)
        {
            top.SetActive(top.name == "桌面");
        }

        var shellNode = new Node("Shell");
        shellNode.SetActive(false);
        Shell = shellNode.AddComponent<OriginalStartupDisplay>();
        Shell.menuStrings = Resources.Load<StringTable>("strings/MenuStrings");
        Shell.menuFont = new FontAsset("menu", new FixedAdvanceMeasurer()) { material = new Material { name = "menu font" } };
        Shell.interfaceStyle = Plans.Style();
        Shell.paperSurface = new Material { name = "Android original paper" };
        Shell.Cards.workbenchActionTemplate = OriginalStartupDisplay.DeskButton(Root, SendDesignKey);
        Phone = new OriginalOfficePhone(Root, null, Shell.Localized, null, null, null, null, null, null);
        Shell.officePhone = Phone;
        Shell.assignmentAccepted = true;

        Store = Path.Combine(Path.GetTempPath(), "quorel-shell-" + Guid.NewGuid().ToString("N"));
        Shell.ProgressStore = new Prefs(Store);
        Grid = new VellixGrid(level ?? Level());
        this.editTemplate = editTemplate;
        new Node("Shortcut driver").AddComponent<ShortcutDriver>().Shell = Shell;
        if (build)
        {
            Build();
        }
    }

    private readonly Action<Node>? editTemplate;

    /// <summary>Builds the workbench through the shell, as opening a slot does, and shows it interactive.</summary>
    public CanvasGroup Build()
    {
        if (editTemplate is not null)
        {
            var desk = Screen.desktop![0].Node;
            editTemplate(desk);
        }
        Workbench = Shell.CreateWorkbench(Screen, Grid, bindTutorial: false);
        OriginalStartupDisplay.ActivateParents(Workbench.Node, Root);
        OriginalStartupDisplay.SetVisible(Workbench, true, true);
        Shell.activeWorkbench = Workbench;
        Shell.SetWorkbenchInput(true);
        Board = Workbench.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
        Paper = OriginalStartupDisplay.LayoutNode(Workbench.Node, "Design workbench/Vellix paper").Node;
        Board.Feedback += m => Feedback.Add(m);
        Host.Step();
        return Workbench;
    }

    public EngineTestHost Host { get; }
    public Node Root { get; }
    public VellixStartScreen Screen { get; }
    public OriginalStartupDisplay Shell { get; }
    public OriginalOfficePhone Phone { get; }
    public CanvasGroup Workbench { get; private set; } = null!;
    public Node Paper { get; private set; } = null!;
    public VellixGrid Grid { get; }
    public OriginalFirstLevelTouch Board { get; private set; } = null!;
    public string Store { get; }
    public List<string?> Feedback { get; } = new();

    /// <summary>The card row: the parent of the room cards.</summary>
    public Node Row => Card("Select room 1").Node.Parent!;

    public ScrollView Cards => OriginalStartupDisplay.LayoutNode(Workbench.Node, "desk.cards").Node.GetComponent<ScrollView>()!;

    /// <summary>The one button with this node name under the workbench.</summary>
    public Button Card(string name) =>
        Assert.Single(Workbench.Node.GetComponentsInChildren<Button>(true), b => b.Node.name == name);

    public Button? FindCard(string name) =>
        Workbench.Node.GetComponentsInChildren<Button>(true).SingleOrDefault(b => b.Node.name == name);

    public Button Keyed(string key) => OriginalStartupDisplay.DeskButton(Workbench.Node, key)!;

    public static string Caption(Button button) => button.Node.GetComponentInChildren<Label>(true)!.Text;

    /// <summary>Whether the card reads as chosen: outlined and enlarged.</summary>
    public static bool Selected(Button button)
    {
        var outline = (button.TargetGraphic?.Node ?? button.Node).GetComponent<Outline>()!;
        var scale = button.Node.Rect.LocalScale.X;
        Assert.Equal(outline.Enabled, scale > 1f);
        if (outline.Enabled)
        {
            Assert.Equal(1.09f, scale, 4);
        }
        else
        {
            Assert.Equal(1f, scale);
        }

        return outline.Enabled;
    }

    /// <summary>The names of the row's cards that are shown, in row order.</summary>
    public string[] ShownCards() => Row.Children.Where(c => c.ActiveSelf).Select(c => c.name).ToArray();

    /// <summary>A real tap in the middle of the node.</summary>
    public void Tap(Node node)
    {
        Host.Step();
        var bounds = node.Rect.WorldBounds;
        Host.Click(new Vector2(bounds.XMin + bounds.Width / 2f, bounds.YMin + bounds.Height / 2f));
    }

    /// <summary>One frame with the keys held down (modifiers first), then one with them released.</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.KeyDown(key);
        }

        Host.Step();
        foreach (var key in keys)
        {
            Host.KeyUp(key);
        }

        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Store, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class ShortcutDriver : Behaviour
    {
        public OriginalStartupDisplay? Shell;

        // The inactive shell's own frame: the history buttons' fade and the keys.
        protected override void Update()
        {
            Shell?.Controls.FadeHistory();
            Shell?.Shortcuts.Run();
        }
    }
}
