using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;
using Quorel.Core;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// The shell's tutorial overlay over a small template built in code, in a world that also holds the
/// company phone (moved to the right edge, clear of the sheet): a start screen root with the overlay's
/// keyed nodes, and a first-level workbench with the editing surface and the controls the tutorial
/// points at, each at a known place. The phone's step tags are passed to the tutorial as the shell does.
/// </summary>
internal sealed class TutorialOverlayFixture : IDisposable
{
    public const float ArrowWidth = 30f, ArrowHeight = 20f;
    public static readonly Color HighlightInk = new(0.1f, 0.5f, 0.9f, 1f);

    /// <summary>Texts of the test string table; any other key stands for itself.</summary>
    public static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal)
    {
        ["ui.boss"] = "主管",
        ["ui.tutorial.welcome"] = "欢迎，{playerName}。",
        ["ui.tutorial.phone"] = "拿起手机。",
        ["ui.tutorial.putdownphone"] = "放下手机。",
        ["ui.tutorial.orientation"] = "看看指北针。",
        ["ui.tutorial.bathroombrief"] = "先读{1}的需求。",
        ["ui.tutorial.continue"] = "继续",
        ["ui.tutorial.skip"] = "跳过",
        ["ui.tutorial.hint"] = "位置提示",
        ["ui.tutorial.skip_confirm"] = "确定跳过整个教程吗？",
        ["ui.cancel"] = "取消",
        ["ui.confirm"] = "确定",
    };

    private readonly List<Node> screens = new();
    private readonly string storeFolder;

    public TutorialOverlayFixture(int savedStep = 0, bool accepted = false, VellixGrid? grid = null, bool bind = true)
    {
        Phone = new PhoneFixture(build: false);
        Host = Phone.Host;
        PlacePhone(); // before the phone is built: it keeps the pose it finds as its place on the desk
        Phone.Build();

        Grid = grid ?? FirstLevel.NewGrid();
        Screen = AddScreen("Start screen");
        BuildWorkbench();

        Store = new Prefs(storeFolder = Directory.CreateTempSubdirectory("overlay-prefs-").FullName);
        Shell = new Node("Shell").AddComponent<OriginalStartupDisplay>();
        Shell.ProgressStore = Store;
        Shell.menuStrings = new StringTable("menu", Strings.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)));
        Shell.officePhone = Phone.Phone;
        Shell.savedTutorialStep = savedStep;
        Shell.assignmentAccepted = accepted;
        Shell.lastApprovedLevel = "approved-before";
        Phone.Phone.Step += tag => Shell.firstTutorial?.ObservePhone(tag);
        Phone.Phone.SetAvailable(true); // as it is with every workbench shown

        // The shell's own start-up needs a whole interface template; without one it gives up at once,
        // which is all this frame is for.
        Host.FailOnException = false;
        Host.Step();
        Host.ClearExceptions();
        Host.FailOnException = true;
        if (bind)
        {
            Bind();
        }
    }

    public PhoneFixture Phone { get; }
    public EngineTestHost Host { get; }
    public OriginalStartupDisplay Shell { get; }
    public VellixGrid Grid { get; }
    public VellixStartScreen Screen { get; }
    public CanvasGroup Workbench { get; private set; } = null!;
    public OriginalFirstLevelTouch Board { get; private set; } = null!;
    public Button Pencil { get; private set; } = null!;
    public Node Paper { get; private set; } = null!;

    public OriginalFirstLevelTutorial Tutorial => Shell.firstTutorial!;

    public Step Step => Tutorial.CurrentStep;

    /// <summary>Log lines written since the fixture was made.</summary>
    public LogCapture Log { get; } = Engine.Log.Capture();

    /// <summary>Binds the tutorial as the workbench build does.</summary>
    public void Bind(VellixStartScreen? screen = null)
    {
        try
        {
            BindMethod.Invoke(Shell, [screen ?? Screen, Workbench, Board, Grid, Pencil]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    // The workbench build calls it; it is not meant for anyone else.
    private static readonly MethodInfo BindMethod = typeof(OriginalStartupDisplay).GetMethod("BindFirstTutorial",
        BindingFlags.Instance | BindingFlags.NonPublic) ?? throw new MissingMethodException("BindFirstTutorial");

    /// <summary>Another start screen root with an overlay of its own.</summary>
    public VellixStartScreen AddScreen(string name)
    {
        var root = new Node(name, Phone.Interface);
        root.Rect.StretchToParent();
        var screen = root.AddComponent<VellixStartScreen>();
        BuildOverlay(root);
        screens.Add(root);
        return screen;
    }

    // ---- the overlay ----------------------------------------------------------------------------------

    public static Node OverlayOf(VellixStartScreen screen) => screen.Node.FindRequired("Tutorial overlay");

    public Node Overlay => OverlayOf(Screen);
    public Node Dialogue => Overlay.FindRequired("Dialogue placement/Tutorial dialogue");
    public RectTransform Placement => Overlay.FindRequired("Dialogue placement").Rect;
    public Label Body => Dialogue.FindRequired("Body").GetComponent<Label>()!;
    public Label Speaker => Dialogue.FindRequired("Speaker").GetComponent<Label>()!;
    public Button Next => ButtonAt("Continue");
    public Button Skip => ButtonAt("Skip tutorial");
    public Button Hint => ButtonAt("Show position hint");
    public string NextCaption => Caption("Continue");
    public string SkipCaption => Caption("Skip tutorial");
    public string HintCaption => Caption("Show position hint");
    public RectTransform Highlight => Overlay.FindRequired("Tutorial highlight").Rect;
    public RectTransform Arrow => Overlay.FindRequired("Tutorial arrow").Rect;
    public bool MarkersShown => Highlight.Node.ActiveInHierarchy && Arrow.Node.ActiveInHierarchy;
    public bool HintShown => Hint.Node.ActiveInHierarchy;

    private Button ButtonAt(string name) => Dialogue.FindRequired(name).GetComponent<Button>()!;

    private string Caption(string name) => Dialogue.FindRequired(name + "/Caption").GetComponent<Label>()!.Text;

    /// <summary>The marker's rectangle in the overlay's space (the markers' parent).</summary>
    public static Rect Area(RectTransform rect)
    {
        var r = rect.LocalRect;
        var centre = rect.LocalPosition;
        return new Rect(centre.X + r.XMin, centre.Y + r.YMin, r.Width, r.Height);
    }

    /// <summary>A world rectangle of a node, in the overlay's space (the overlay covers the screen from its lower-left corner).</summary>
    public Rect InOverlay(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        Assert.True(Overlay.Rect.TryWorldToLocal(new Vector2(c[0].X, c[0].Y), out var a));
        Assert.True(Overlay.Rect.TryWorldToLocal(new Vector2(c[2].X, c[2].Y), out var b));
        return Rect.FromMinMax(a, b);
    }

    /// <summary>A real click at the centre of a node, press and release in two frames.</summary>
    public void Click(Node node) => Host.Click(node);

    public void Click(Button button) => Click(button.Node);

    /// <summary>The screen point of a grid point of the sheet.</summary>
    public Vector2 SheetPoint(float gx, float gy) => Board.TutorialWorldPoint(gx, gy);

    /// <summary>A pencil stroke through the centres of the given cells, one frame per cell.</summary>
    public void Stroke(params int[] cells)
    {
        var width = Grid.Level.width;
        Vector2 At(int cell) => SheetPoint(cell % width + 0.5f, cell / width + 0.5f);
        Host.PointerMove(At(cells[0]));
        Host.PointerDown(At(cells[0]));
        Host.Step();
        for (var i = 1; i < cells.Length; i++)
        {
            Host.PointerMove(At(cells[i]));
            Host.Step();
        }

        Host.PointerUp(At(cells[^1]));
        Host.Step();
    }

    // ---- saves and log lines --------------------------------------------------------------------------

    public Prefs Store { get; }

    /// <summary>Writes of the open slot so far.</summary>
    public int Saves => Lines("OriginalFirstLevelTouch saved level=").Count;

    /// <summary>The tutorial step stored in the open slot (step + 1), or none while nothing was written.</summary>
    public int? StoredStep => Store.HasKey(OriginalStartupDisplay.ProgressPreference)
        ? RecordJson.FromJson<OriginalStartupDisplay.SavedProgress>(Store.GetString(OriginalStartupDisplay.ProgressPreference))!.tutorialStep
        : null;

    public List<string> Lines(string prefix) =>
        Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public List<string> StepLines => Lines("OriginalOffice tutorial step=");

    public void Dispose()
    {
        Log.Dispose();
        Phone.Dispose();
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }

    // ---- building -------------------------------------------------------------------------------------

    // The phone lies small at the right edge, away from the sheet and the dialogue.
    private void PlacePhone()
    {
        var phone = Phone.Node("Company phone").Rect;
        phone.AnchorMin = phone.AnchorMax = new Vector2(1f, 0f);
        phone.Pivot = new Vector2(1f, 0f);
        phone.SizeDelta = new Vector2(160f, 240f);
        phone.AnchoredPosition = new Vector2(-10f, 10f);
    }

    private static void BuildOverlay(Node root)
    {
        var overlay = Keyed(new Node("Tutorial overlay", root), "tutorial.overlay");
        overlay.Rect.StretchToParent();
        var group = overlay.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        overlay.AddComponent<Image>().RaycastTarget = true;
        overlay.AddComponent<VellixTutorialOverlay>();
        overlay.SetActive(false);

        var placement = new Node("Dialogue placement", overlay);
        var dialogue = Keyed(new Node("Tutorial dialogue", placement), "tutorial.dialogue");
        dialogue.Rect.StretchToParent();
        dialogue.AddComponent<Image>().RaycastTarget = true;
        var speaker = Keyed(new Node("Speaker", dialogue), "tutorial.speaker");
        speaker.Rect.StretchToParent();
        speaker.AddComponent<Label>().Text = "Speaker";
        var body = Keyed(new Node("Body", dialogue), "tutorial.body");
        body.Rect.StretchToParent();
        var label = body.AddComponent<Label>();
        label.EnableAutoSizing = true;
        label.Wrapping = false;
        label.Overflow = TextOverflow.Truncate;
        AddButton(dialogue, "Skip tutorial", "Gamepad hint Skip B");
        AddButton(dialogue, "Show position hint", null);
        AddButton(dialogue, "Continue", "Gamepad hint Continue A");
        _ = new Node("Skip entire tutorial confirmation", overlay);

        var highlight = Keyed(new Node("Tutorial highlight", overlay), "tutorial.highlight");
        highlight.Rect.SizeDelta = new Vector2(50f, 50f);
        highlight.AddComponent<Image>().Color = HighlightInk;
        // The arrow has no graphic of its own: its cue takes the fallback colour.
        var arrow = Keyed(new Node("Tutorial arrow", overlay), "tutorial.arrow");
        arrow.Rect.SizeDelta = new Vector2(ArrowWidth, ArrowHeight);
    }

    private static void AddButton(Node dialogue, string name, string? gamepadHint)
    {
        var node = new Node(name, dialogue);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Interactable = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("template listener"));
        var caption = new Node("Caption", node);
        caption.Rect.StretchToParent();
        caption.AddComponent<Label>().Text = name;
        if (gamepadHint is not null)
        {
            var hint = new Node(gamepadHint, node);
            hint.AddComponent<Image>();
            new Node("Letter", hint).AddComponent<Label>().Text = "A";
        }
    }

    private void BuildWorkbench()
    {
        var node = new Node("Desk panel (workbench)", Phone.Interface);
        node.SetSiblingIndex(1); // under the phone
        node.Rect.StretchToParent();
        Workbench = node.AddComponent<CanvasGroup>();
        var design = new Node("Design workbench", node);
        design.Rect.StretchToParent();
        Paper = Keyed(new Node("Vellix paper", design), "Design workbench/Vellix paper");
        Paper.Rect.StretchToParent();
        var input = new Node("Android drawing input", Paper);
        input.Rect.StretchToParent();
        Board = input.AddComponent<OriginalFirstLevelTouch>();
        Board.Bind(Grid, Plans.Style(), Workbench);

        var zoomControls = new Node("Paper zoom controls", Paper);
        zoomControls.Rect.StretchToParent();
        Keyed(Control(zoomControls, "Zoom", 1000, 300, 20, 200), "Design workbench/Vellix paper/Paper zoom controls/Zoom");
        Control(Paper, "Toggle paper requirements", 20, 700, 200, 40);
        Control(Paper, "North orientation", 900, 600, 40, 40);
        for (var room = 0; room < 3; room++)
        {
            Control(node, "Select room " + room, 20 + 110 * room, 20, 100, 60);
        }

        Control(node, "Place Window", 400, 20, 60, 60);
        Control(node, "Place OpenPassage", 470, 20, 60, 60);
        Control(node, "Place Door", 540, 20, 60, 60);
        Control(node, "Place DoubleBed", 610, 20, 60, 60);
        var pencil = Keyed(Control(node, "Pencil", 20, 300, 60, 60), "desk.pencil");
        pencil.AddComponent<Image>();
        Pencil = pencil.AddComponent<Button>();
    }

    /// <summary>A node at (x, y) from its parent's lower-left corner, of the given size.</summary>
    public static Node Control(Node parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name, parent);
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Pivot = Vector2.Zero;
        node.Rect.AnchoredPosition = new Vector2(x, y);
        node.Rect.SizeDelta = new Vector2(width, height);
        return node;
    }

    public Node ControlNode(string name) =>
        Workbench.Node.GetComponentsInChildren<RectTransform>(true).First(r => r.Node.name == name).Node;

    private static Node Keyed(Node node, string key)
    {
        node.AddComponent<VellixUILayoutElement>().key = key;
        return node;
    }
}
